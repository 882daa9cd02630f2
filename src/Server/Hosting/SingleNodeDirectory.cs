using Mahjong.Protocol;

namespace Server.Hosting;

/// <summary>A single server's directory: this server, unnamed.</summary>
public sealed class SingleNodeDirectory(ServerEndpoints endpoints) : INodeDirectory
{
    public IReadOnlyList<ServerNode> LiveNodes() => [endpoints.Node(string.Empty)];
}
