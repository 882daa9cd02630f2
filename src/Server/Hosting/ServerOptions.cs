using Server.Cluster;
using Server.Connections;
using Server.Game;
using Server.Login;
using Server.Rooms;
using Server.Storage;
using Server.Voice;

namespace Server.Hosting;

/// <summary>
/// Settings of one server host, bound from the configuration section "Server" (appsettings.json,
/// environment variables "MAHJONG_Server__...", command-line options). A port of 0 takes a free one.
/// </summary>
public sealed class ServerOptions
{
    public const string SectionName = "Server";

    /// <summary>Address every endpoint listens on; loopback unless the server is meant to be reached from elsewhere.</summary>
    public string ListenAddress { get; set; } = "127.0.0.1";

    /// <summary>Host name the login and lobby servers tell clients to connect to next; empty means <see cref="ListenAddress"/>.</summary>
    public string PublicHost { get; set; } = string.Empty;

    public int LoginPort { get; set; } = 7101;

    public int LobbyPort { get; set; } = 7102;

    public int GamePort { get; set; } = 7103;

    public int FilesPort { get; set; } = 7180;

    /// <summary>Folder of the SQLite account database, the voice clips and (by default) the served files.</summary>
    public string DataDirectory { get; set; } = "data";

    /// <summary>Root of the resource sets the file endpoint serves; empty means "files" in <see cref="DataDirectory"/>.</summary>
    public string FilesDirectory { get; set; } = string.Empty;

    /// <summary>AES-128 key of packet payloads: 16 ASCII characters, the same as the clients'.</summary>
    public string AesKey { get; set; } = string.Empty;

    /// <summary>AES-128 IV of packet payloads: 16 ASCII characters, the same as the clients'.</summary>
    public string AesIV { get; set; } = string.Empty;

    public StorageOptions Storage { get; set; } = new();

    public ConnectionOptions Connection { get; set; } = new();

    public LoginOptions Login { get; set; } = new();

    public GameOptions Game { get; set; } = new();

    public VoiceOptions Voice { get; set; } = new();

    public RoomOptions Rooms { get; set; } = new();

    /// <summary>Set to run this host as a node of a cluster; unset, it is the single server.</summary>
    public ClusterNodeOptions Cluster { get; set; } = new();

    public string ResolvedPublicHost => string.IsNullOrEmpty(PublicHost) ? ListenAddress : PublicHost;

    public string ResolvedFilesDirectory =>
        string.IsNullOrEmpty(FilesDirectory) ? Path.Combine(DataDirectory, "files") : FilesDirectory;
}
