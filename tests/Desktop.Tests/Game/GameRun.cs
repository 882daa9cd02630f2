namespace Desktop.Tests.Game;

/// <summary>
/// A data folder for one run of the game against its embedded servers, with a configuration
/// override that keeps the run short and the same each time: bots join at once and think only
/// briefly, the walls are seeded, the scripts play by themselves and quit after one round.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("game-run-");

    /// <summary>Further lines of the section "Mirel.Game" ("Key = value") come from <paramref name="gameSettings"/>.</summary>
    public GameRun(double botActionDelay, bool screenshots, params string[] gameSettings)
    {
        File.WriteAllText(Path.Combine(DataDirectory, "AppConfigs.ini"), $"""
            [Mirel.Server]
            BotFillDelay = 0
            BotActionDelay = {botActionDelay.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            TurnTimeout = 10
            ClaimTimeout = 5
            WallSeed = 1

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

    public string Screenshot(string name) => Path.Combine(DataDirectory, "screenshots", name + ".png");

    public void Dispose() => _folder.Delete(recursive: true);
}
