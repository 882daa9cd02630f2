namespace Desktop.Tests.Game;

/// <summary>
/// The whole client end to end: the executable, headless, with --autoplay against its embedded
/// servers on free loopback ports, plays one round to its result window and quits. The client's
/// log shows the start-up phases, the login reply and the match; the table's event stream shows
/// the seat, every draw and discard, this seat's prompts and answers, and the result.
/// </summary>
public sealed class AutoplayRoundTests
{
    [Fact]
    public async Task A_headless_autoplaying_client_plays_a_whole_round_to_its_result_and_quits()
    {
        using var game = new GameRun(botActionDelay: 0, screenshots: false, "EventStream = " + GameRun.EventStreamName);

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
            "Result: window shown, round 1",
            "Autoplay: 1 round(s) played, quitting");

        var events = game.TableEvents();
        Assert.Equal(Enumerable.Range(1, events.Count), events.Select(e => e.GetProperty("n").GetInt32()));
        var kinds = events.Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Equal("seated", kinds[0]);
        Assert.InRange(kinds.IndexOf("round"), 1, kinds.IndexOf("discard"));
        Assert.Equal("result", kinds.Last(k => k is not ("answer" or "seat")));
        var seat = events[0].GetProperty("seat").GetInt32();
        // Every discard of the round comes once with its seat; this seat discarded exactly when it
        // answered a prompt of its own with a discard.
        var discards = events.Where(e => GameRun.Is(e, "discard")).Select(e => e.GetProperty("seat").GetInt32()).ToList();
        Assert.NotEmpty(discards);
        var mine = discards.Count(s => s == seat);
        Assert.Equal(events.Count(e => GameRun.Is(e, "answer") && e.GetProperty("kind").GetString() == "ACTION_DISCARD"), mine);
        Assert.True(events.Count(e => GameRun.Is(e, "prompt")) >= mine);
        Assert.All(events.Where(e => GameRun.Is(e, "draw") && e.GetProperty("seat").GetInt32() != seat), e => Assert.Equal(0, e.GetProperty("tile").GetInt32()));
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
}
