namespace Server.Hosting;

/// <summary>
/// What the desktop client decides about its in-process server: where it keeps accounts, which
/// resource set it serves (the client's own packaged one), its packet cipher (the client's own key
/// and IV), and its ports on loopback (0, the default, takes free ones).
/// </summary>
public sealed record EmbeddedServerSettings(string DataDirectory, string ResourceDirectory, string AesKey, string AesIV)
{
    public int LoginPort { get; init; }

    public int LobbyPort { get; init; }

    public int GamePort { get; init; }

    public int FilesPort { get; init; }

    /// <summary>The tables' timings; null: the server's defaults.</summary>
    public Game.GameOptions? Game { get; init; }

    public ServerOptions ToOptions() => new()
    {
        ListenAddress = "127.0.0.1",
        DataDirectory = DataDirectory,
        FilesDirectory = ResourceDirectory,
        AesKey = AesKey,
        AesIV = AesIV,
        LoginPort = LoginPort,
        LobbyPort = LobbyPort,
        GamePort = GamePort,
        FilesPort = FilesPort,
        Game = Game ?? new(),
    };
}
