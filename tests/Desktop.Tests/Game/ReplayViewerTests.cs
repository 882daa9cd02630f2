using Desktop.Tests.Window;
using Engine.Rendering;

namespace Desktop.Tests.Game;

/// <summary>
/// The replay viewer in the real window under a virtual X server: an autoplaying run plays its
/// round on seeded walls, opens it from the records window, steps to this seat's first discard and
/// saves the viewer with every hand shown and the discard's analysis beside it; then it exports the
/// round to a replay file and opens that file again.
/// </summary>
public sealed class ReplayViewerTests
{
    [Fact]
    public async Task A_recorded_round_shows_in_the_viewer_with_the_analysis_beside_a_discard_and_its_file_opens_again()
    {
        using var game = new GameRun(botActionDelay: 0, screenshots: true, "AutoPlayReplay = 1");

        var run = await DesktopProcess.RunAsync(["--autoplay", "--data-dir", game.DataDirectory], withDisplay: true);

        var log = run.StandardError;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{log}");
        Assert.DoesNotContain("Lua error", log, StringComparison.Ordinal);
        Assert.Contains("Records: 1 round(s) listed, result 0", log, StringComparison.Ordinal);
        Assert.Matches(@"Replay: at step \d+, 打 Discard .+ 向听 Shanten .+ 最多进张 Most accepted: ", log);
        Assert.Contains("Replay: the exported file opens again: true", log, StringComparison.Ordinal);
        var path = game.Screenshot("replay");
        Assert.True(File.Exists(path), "the run saved no picture of the viewer");
        ReferenceImage.AssertMatches(Texture2D.Decode(File.ReadAllBytes(path)), "game-replay.png");
    }
}
