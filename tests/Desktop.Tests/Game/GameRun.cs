namespace Desktop.Tests.Game;

/// <summary>
/// A data folder for one run of the game against its embedded servers, with a configuration
/// override that keeps the run short and the same each time: bots join at once and think only
/// briefly, the walls are seeded, the scripts play by themselves and quit after one round.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("game-run-");

    /// <summary>The seed of the walls when a run names none: table n deals from seed + n.</summary>
    public const int DefaultWallSeed = 1;

    /// <summary>Further lines of the section "Mirel.Game" ("Key = value") come from <paramref name="gameSettings"/>.</summary>
    public GameRun(double botActionDelay, bool screenshots, params string[] gameSettings)
        : this(botActionDelay, screenshots, DefaultWallSeed, gameSettings)
    {
    }

    /// <summary>As the other constructor, with the walls dealt from <paramref name="wallSeed"/> (the bots play the same on the same walls).</summary>
    public GameRun(double botActionDelay, bool screenshots, int wallSeed, params string[] gameSettings)
    {
        File.WriteAllText(Path.Combine(DataDirectory, "AppConfigs.ini"), $"""
            [Mirel.Server]
            BotFillDelay = 0
            BotActionDelay = {botActionDelay.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            TurnTimeout = 10
            ClaimTimeout = 5
            WallSeed = {wallSeed}

            [Mirel.Game]
            AutoPlayRounds = 1
            Screenshots = {(screenshots ? 1 : 0)}
            {string.Join('\n', gameSettings)}
            """);
    }

    public string DataDirectory => _folder.FullName;

    /// <summary>Adds section <paramref name="section"/> with one "Key = value" line to the configuration, before the run.</summary>
    public void Configure(string section, string line) =>
        File.AppendAllText(Path.Combine(DataDirectory, "AppConfigs.ini"), $"\n\n[{section}]\n{line}\n");

    /// <summary>The table's event stream of the run, one JSON object per line (setting "EventStream = " + <see cref="EventStreamName"/>).</summary>
    public const string EventStreamName = "table-events.jsonl";

    /// <summary>The events the table emitted, in order; empty when it wrote none.</summary>
    public List<System.Text.Json.JsonElement> TableEvents()
    {
        var path = Path.Combine(DataDirectory, EventStreamName);
        return File.Exists(path)
            ? [.. File.ReadAllLines(path).Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.Clone())]
            : [];
    }

    /// <summary>Whether <paramref name="e"/> is an event of kind <paramref name="kind"/>.</summary>
    public static bool Is(System.Text.Json.JsonElement e, string kind) => e.GetProperty("event").GetString() == kind;

    public string Screenshot(string name) => Path.Combine(DataDirectory, "screenshots", name + ".png");

    public void Dispose() => _folder.Delete(recursive: true);
}
