using System.Text.RegularExpressions;
using Server.Hosting;
using Server.Storage;

namespace Server.Tests.Hosting;

public class ServerOptionsTests
{
    private static ServerOptions Valid() => new() { AesKey = TestWire.AesKey, AesIV = TestWire.AesIV };

    /// <summary>Makes the options those of a valid cluster node.</summary>
    private static void Clustered(ServerOptions options)
    {
        options.Storage = new StorageOptions { Kind = AccountStoreKind.PostgreSql, ConnectionString = "Host=127.0.0.1;Database=mahjong" };
        options.Cluster.NodeName = "node-1";
        options.Cluster.Redis = "127.0.0.1:6379";
    }

    [Fact]
    public void Defaults_with_the_cipher_settings_are_valid()
    {
        Assert.Empty(ServerOptionsValidator.Validate(Valid()));
    }

    public static TheoryData<string, Action<ServerOptions>> Wrong() => new()
    {
        { "ListenAddress", o => o.ListenAddress = "localhost:80" },
        { "GamePort", o => o.GamePort = 70000 },
        { "same port", o => o.LobbyPort = o.LoginPort },
        { "AesKey", o => o.AesKey = "short" },
        { "AesIV", o => o.AesIV = "Kd7%nB4*xF1!sJ5" + "é" },
        { "MaxFrameSize", o => o.Connection.MaxFrameSize = 20_000 },
        { "DataDirectory", o => o.DataDirectory = " " },
        { "Game delays", o => o.Game.TurnTimeout = TimeSpan.FromSeconds(-1) },
        { "Storage.ConnectionString", o => o.Storage.Kind = AccountStoreKind.PostgreSql },
        { "Storage.ConnectionString", o => (o.Storage.Kind, o.Storage.ConnectionString) = (AccountStoreKind.PostgreSql, "Port=5432") },
        { "Storage.Kind", o => o.Storage.Kind = (AccountStoreKind)7 },
        { "Storage.RecordsPerPlayer", o => o.Storage.RecordsPerPlayer = 0 },
        { "Storage.RecordsPerPlayer", o => o.Storage.RecordsPerPlayer = StorageOptions.MaxRecordsPerPlayer + 1 },
        { "ReceiveBufferLimit", o => o.Connection.ReceiveBufferLimit = 20_000 },
        { "MaxConnectionsPerAddress", o => o.Connection.MaxConnectionsPerAddress = 0 },
        { "LoginTimeout", o => o.Connection.LoginTimeout = TimeSpan.Zero },
        { "Login settings", o => o.Login.RegistrationHashSlots = 0 },
        { "RejoinsPerAddress", o => o.Game.RejoinsPerAddress = 0 },
        { "QuickChatMessages", o => o.Game.QuickChatMessages = 0 },
        { "Rooms.MaxRooms", o => o.Rooms.MaxRooms = 900_000 },
        { "FailedCodesPerAddress", o => o.Rooms.FailedCodesPerAddress = 0 },
        { "Cluster:NodeName", o => { Clustered(o); o.Cluster.NodeName = "node 1"; } },
        { "Cluster:Redis", o => { Clustered(o); o.Cluster.Redis = " "; } },
        { "Storage:Kind to PostgreSql", o => { Clustered(o); o.Storage = new StorageOptions(); } },
        { "Cluster:SiloPort", o => { Clustered(o); o.Cluster.SiloPort = 0; } },
        { "must differ", o => { Clustered(o); o.Cluster.GatewayPort = o.Cluster.SiloPort; } },
        { "Cluster:SeatCheckInterval", o => { Clustered(o); o.Cluster.SeatCheckInterval = TimeSpan.Zero; } },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Each_wrong_setting_is_named(string named, Action<ServerOptions> spoil)
    {
        var options = Valid();
        spoil(options);

        Assert.Contains(ServerOptionsValidator.Validate(options), p => p.Contains(named, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_connection_string_that_does_not_parse_is_named_without_its_password()
    {
        var options = Valid();
        options.Storage = new StorageOptions { Kind = AccountStoreKind.PostgreSql, ConnectionString = "Host=db;Password=s3cret;Colour=blue" };

        var problem = Assert.Single(ServerOptionsValidator.Validate(options));
        Assert.Contains("Storage.ConnectionString", problem, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_makes_a_valid_cluster_node()
    {
        var (options, _) = CommandLine.Read(
            ["--cluster", "node2", "--redis", "127.0.0.1:6380", "--silo-port", "11112", "--gateway-port", "30002", "--store", "PostgreSql",
            "--Server:Storage:ConnectionString=Host=127.0.0.1;Database=mahjong", "--Server:AesKey=" + TestWire.AesKey, "--Server:AesIV=" + TestWire.AesIV]);

        Assert.Equal(("node2", "127.0.0.1:6380", 11112, 30002), (options.Cluster.NodeName, options.Cluster.Redis, options.Cluster.SiloPort, options.Cluster.GatewayPort));
        Assert.True(options.Cluster.IsEnabled);
        Assert.Empty(ServerOptionsValidator.Validate(options));
    }

    [Fact]
    public void The_command_line_chooses_the_PostgreSQL_store()
    {
        var (options, _) = CommandLine.Read(["--store", "postgresql", "--Server:Storage:ConnectionString=Host=127.0.0.1;Port=5433;Database=mahjong"]);

        Assert.Equal(AccountStoreKind.PostgreSql, options.Storage.Kind);
        Assert.Empty(ServerOptionsValidator.Validate(options));
    }

    [Fact]
    public void Port_zero_is_allowed_on_several_endpoints()
    {
        var options = Valid();
        options.LoginPort = options.LobbyPort = options.GamePort = options.FilesPort = 0;

        Assert.Empty(ServerOptionsValidator.Validate(options));
    }

    [Fact]
    public void The_command_line_overrides_the_packaged_settings()
    {
        var (options, _) = CommandLine.Read(["--data", "/tmp/d", "--files", "/tmp/f", "--login-port", "9001", "--game-port", "0"]);

        Assert.Equal(("/tmp/d", "/tmp/f", 9001, 7102, 0), (options.DataDirectory, options.FilesDirectory, options.LoginPort, options.LobbyPort, options.GamePort));
        Assert.Empty(ServerOptionsValidator.Validate(options));
    }

    [Fact]
    public void The_packaged_cipher_settings_are_the_client_s()
    {
        var (options, _) = CommandLine.Read([]);
        var client = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfigs.txt"));

        Assert.Equal(Setting(client, "PacketAesKey"), options.AesKey);
        Assert.Equal(Setting(client, "PacketAesIV"), options.AesIV);
    }

    private static string Setting(string ini, string key) =>
        Regex.Match(ini, $@"^{key}\s*=\s*(\S+)\s*$", RegexOptions.Multiline).Groups[1].Value;
}
