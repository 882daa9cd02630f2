using System.Globalization;
using Desktop.CommandLine;
using Engine.Diagnostics;
using Engine.Loop;
using Mirel;
using Server.Game;
using Server.Hosting;

namespace Desktop.Hosting;

/// <summary>
/// Starts the in-process servers on loopback when the client is not pointed at a server
/// (--server) and its configuration asks for them (section "Mirel.Server", Embedded = 1, the
/// default): accounts in the data folder's "server" folder, the client's packaged resource set
/// on the file endpoint (with --update-demo the demo update set built beside it), the client's own
/// packet cipher, ports from the same section (0: free ones). The file endpoint's address becomes
/// the update address the update checks against ("Mirel.Update", UpdateUrl) unless one is configured;
/// --update-demo always points it there.
/// </summary>
internal static class EmbeddedServerLauncher
{
    public const string Section = "Mirel.Server";
    public const string UpdateSection = "Mirel.Update";
    public const string UpdateUrlKey = "UpdateUrl";

    /// <summary>The demo update set's package root, built beside the executable (its "Bundles/" folder inside).</summary>
    public static string UpdateDemoFolder => Path.Combine(AppContext.BaseDirectory, "UpdateDemo");

    /// <summary>The running servers, or null when none are wanted or they could not start (reported).</summary>
    public static async Task<EmbeddedServer?> StartAsync(DesktopOptions options, EngineOptions engineOptions)
    {
        if (options.Server is not null)
        {
            return null;
        }
        var dataDirectory = engineOptions.ResolveDataDirectory();
        var configs = AppEngine.LoadConfigs(AppEngine.ConfigsName, dataDirectory);
        string Setting(string section, string key) => configs.GetConfig(section, key, false);
        if (Setting(Section, "Embedded").ToInt32() == 0)
        {
            return null;
        }
        var files = engineOptions.ResolveStreamingAssetsPath();
        if (options.UpdateDemo)
        {
            if (Directory.Exists(UpdateDemoFolder))
            {
                files = UpdateDemoFolder;
            }
            else
            {
                EngineLog.LogError($"There is no demo update set in {UpdateDemoFolder} (the desktop build makes it); serving the packaged set.");
            }
        }
        var settings = new EmbeddedServerSettings(
            Path.Combine(dataDirectory, "server"),
            files,
            Setting(AesEncryptionHelperSection, "PacketAesKey"),
            Setting(AesEncryptionHelperSection, "PacketAesIV"))
        {
            LoginPort = Setting(Section, "LoginPort").ToInt32(),
            LobbyPort = Setting(Section, "LobbyPort").ToInt32(),
            GamePort = Setting(Section, "GamePort").ToInt32(),
            FilesPort = Setting(Section, "FilesPort").ToInt32(),
            Game = GameTimings(key => Setting(Section, key)),
        };
        try
        {
            Directory.CreateDirectory(settings.ResourceDirectory);
            var server = await EmbeddedServer.StartAsync(settings).ConfigureAwait(false);
            var e = server.Endpoints;
            EngineLog.Log($"Embedded server on {e.PublicHost}: login {e.LoginPort}, lobby {e.LobbyPort}, game {e.GamePort}, files {server.FilesBaseUri} serving {files}");
            if (options.UpdateDemo || Setting(UpdateSection, UpdateUrlKey).Length == 0)
            {
                AppEngine.SetHostConfig(UpdateSection, UpdateUrlKey, server.FilesBaseUri.ToString());
            }
            return server;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            EngineLog.LogError("The embedded server could not start, playing without it: " + e.Message);
            return null;
        }
    }

    /// <summary>The tables' timings from the settings (seconds; an empty or unreadable value keeps the server's default) and the walls' seed.</summary>
    private static GameOptions GameTimings(Func<string, string> setting)
    {
        var game = new GameOptions();
        TimeSpan Seconds(string key, TimeSpan fallback) =>
            double.TryParse(setting(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 3600 ? TimeSpan.FromSeconds(s) : fallback;
        game.BotFillDelay = Seconds("BotFillDelay", game.BotFillDelay);
        game.BotActionDelay = Seconds("BotActionDelay", game.BotActionDelay);
        game.TurnTimeout = Seconds("TurnTimeout", game.TurnTimeout);
        game.ClaimTimeout = Seconds("ClaimTimeout", game.ClaimTimeout);
        game.WallSeed = int.TryParse(setting("WallSeed"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : null;
        return game;
    }

    private const string AesEncryptionHelperSection = Frame.Game.Services.NetPacket.AesEncryptionHelper.SettingsSection;
}
