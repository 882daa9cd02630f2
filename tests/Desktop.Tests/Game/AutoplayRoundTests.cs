using System.Text.RegularExpressions;

namespace Desktop.Tests.Game;

/// <summary>
/// The whole client end to end: the executable, headless, with --autoplay against its embedded
/// servers on free loopback ports, plays one round to its result window and quits. The client's
/// log shows each step: the start-up phases, the login reply, the match, every turn and the result.
/// </summary>
public sealed partial class AutoplayRoundTests
{
    [Fact]
    public async Task A_headless_autoplaying_client_plays_a_whole_round_to_its_result_and_quits()
    {
        using var game = new GameRun(botActionDelay: 0, screenshots: false);

        var run = await DesktopProcess.RunAsync(["--headless", "--autoplay", "--data-dir", game.DataDirectory], withDisplay: false);
        var log = run.StandardError;

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{log}");
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[exception]", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Lua error", log, StringComparison.Ordinal);
        AssertInOrder(log,
            "Boot: phase splash",
            "Boot: phase first-run copy",
            "Boot: first-run copy: true 复制资源完成",
            "Boot: phase update check",
            "Boot: version check: true 版本比较完成",
            "Boot: download: true 无更新文件",
            "Boot: phase login",
            "Window Login: open",
            "Session: login reply 0",
            "Session: entered the lobby: 0",
            "Window Lobby: open",
            "Session: quick match: 0",
            "Session: match found",
            "Session: joined table",
            "Table: round 1 started",
            "Table: round result",
            "Result: window shown, round 1",
            "Autoplay: 1 round(s) played, quitting");

        // Every discard of the round is logged once with its seat; the seat of this client
        // discarded exactly when it said so, on a prompt of its own.
        var seat = int.Parse(SeatLine().Match(log).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var turns = TurnLine().Matches(log).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(turns);
        var mine = turns.Count(s => s == seat);
        Assert.Equal(Regex.Count(log, "Table: I discard "), mine);
        Assert.True(Regex.Count(log, @"Table: prompt \d+ ") >= mine);
    }

    /// <summary>Each text appears in the log after the one before it.</summary>
    private static void AssertInOrder(string log, params string[] texts)
    {
        var at = 0;
        foreach (var text in texts)
        {
            var found = log.IndexOf(text, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{text}' is missing after position {at} of the log:\n{log}");
            at = found + text.Length;
        }
    }

    [GeneratedRegex(@"Table: seated at table \d+ \(\w+\) as seat (\d)")]
    private static partial Regex SeatLine();

    [GeneratedRegex(@"Table: turn seat (\d) discards ")]
    private static partial Regex TurnLine();
}
