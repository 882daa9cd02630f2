using Mahjong.Protocol;

namespace Server.Hosting;

/// <summary>
/// Where this host's endpoints are reachable, as told to clients. Ports are the configured ones
/// until the host has bound its listeners, then the bound ones (which differ only for port 0).
/// </summary>
public sealed class ServerEndpoints(string publicHost, int loginPort, int lobbyPort, int gamePort, int filesPort)
{
    public string PublicHost { get; } = publicHost;

    public int LoginPort { get; private set; } = loginPort;

    public int LobbyPort { get; private set; } = lobbyPort;

    public int GamePort { get; private set; } = gamePort;

    public int FilesPort { get; private set; } = filesPort;

    private readonly TaskCompletionSource _bound = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once the listeners are bound and the ports are the bound ones.</summary>
    public Task Bound => _bound.Task;

    /// <summary>This server as the login reply names it to clients, under <paramref name="name"/>.</summary>
    public ServerNode Node(string name) => new()
    {
        Name = name,
        Host = PublicHost,
        LoginPort = (uint)LoginPort,
        LobbyPort = (uint)LobbyPort,
    };

    internal void SetBound(int login, int lobby, int game, int files)
    {
        LoginPort = login;
        LobbyPort = lobby;
        GamePort = game;
        FilesPort = files;
        _bound.TrySetResult();
    }
}
