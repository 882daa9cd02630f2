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

    internal void SetBound(int login, int lobby, int game, int files)
    {
        LoginPort = login;
        LobbyPort = lobby;
        GamePort = game;
        FilesPort = files;
    }
}
