using Mahjong.Protocol;

namespace Server.Hosting;

/// <summary>
/// The servers a player who logs in here may use: every live node of a cluster, or this server
/// alone. A client keeps them for its run and, when its connection is lost and its own server does
/// not take it back, enters the lobby of the next one with its session token. Thread-safe.
/// </summary>
public interface INodeDirectory
{
    IReadOnlyList<ServerNode> LiveNodes();
}
