namespace Server.Hosting;

/// <summary>The standalone server's short options, each a key of the "Server" configuration section.</summary>
public static class CommandLine
{
    public static IReadOnlyDictionary<string, string> Switches { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--data"] = "Server:DataDirectory",
        ["--files"] = "Server:FilesDirectory",
        ["--listen"] = "Server:ListenAddress",
        ["--public-host"] = "Server:PublicHost",
        ["--login-port"] = "Server:LoginPort",
        ["--lobby-port"] = "Server:LobbyPort",
        ["--game-port"] = "Server:GamePort",
        ["--files-port"] = "Server:FilesPort",
        ["--store"] = "Server:Storage:Kind",
        ["--cluster"] = "Server:Cluster:NodeName",
        ["--redis"] = "Server:Cluster:Redis",
        ["--silo-port"] = "Server:Cluster:SiloPort",
        ["--gateway-port"] = "Server:Cluster:GatewayPort",
    };

    /// <summary>
    /// The settings of a standalone run: appsettings.json beside the program, then environment
    /// variables "MAHJONG_Server__..." , then the command line, each over the one before.
    /// </summary>
    /// <exception cref="InvalidOperationException">A value does not convert (a port that is not a number).</exception>
    public static (ServerOptions Options, IConfiguration Configuration) Read(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("MAHJONG_")
            .AddCommandLine(args, new Dictionary<string, string>(Switches, StringComparer.Ordinal))
            .Build();
        var options = configuration.GetSection(ServerOptions.SectionName).Get<ServerOptions>() ?? new ServerOptions();
        return (options, configuration);
    }
}
