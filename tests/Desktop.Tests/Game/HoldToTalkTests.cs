using System.Text.RegularExpressions;
using Desktop.Tests.Audio;
using Desktop.Tests.Window;

namespace Desktop.Tests.Game;

/// <summary>
/// Hold to talk in the real game: while the autoplaying client sits at its table, the X pointer
/// holds the Talk button down for two seconds over a capture device fed with a tone (a private
/// PulseAudio server, which the game reaches through the environment it inherits), lets go, and
/// the clip must reach the embedded file server.
/// </summary>
public sealed partial class HoldToTalkTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>The Talk button's centre: widget (−520, −245) on a 1280 × 720 screen drawn one unit a pixel.</summary>
    private const int TalkX = (Width / 2) - 520;
    private const int TalkY = (Height / 2) + 245;

    [Fact]
    public async Task Holding_the_talk_button_records_a_clip_and_letting_go_sends_it()
    {
        var temp = Directory.CreateTempSubdirectory("talk-tests-");
        try
        {
            var tone = Path.Combine(temp.FullName, "tone.wav");
            Sox.Run("-n", "-r", "48000", "-c", "2", tone, "synth", "3", "sine", "440", "vol", "0.5");
            using var sound = new PrivateSoundServer();
            using var feed = sound.FeedCapture(tone);
            using var game = new GameRun(botActionDelay: 0.3, screenshots: false);
            using var display = VirtualDisplay.ForChildProcess(Width, Height);
            await using var client = LiveGame.Start(["--autoplay", "--windowed", $"{Width}x{Height}", "--data-dir", game.DataDirectory], display.Name);
            using var pointer = new XTestPointer(display.Name);

            var seated = await client.WaitForAsync(SeatLine(), 0, TimeSpan.FromSeconds(60));
            Assert.True(seated is not null, "the client never sat at a table:\n" + client.Log);
            pointer.MoveTo(TalkX, TalkY);
            await Task.Delay(300);
            pointer.Press();
            await Task.Delay(TimeSpan.FromSeconds(2));
            pointer.Release();

            var sent = await client.WaitForAsync(SentLine(), seated.Value.Next, TimeSpan.FromSeconds(20));
            Assert.True(sent is not null, "no clip was sent:\n" + client.Log);
            Assert.Equal(0, await client.ExitCodeAsync());
            Assert.DoesNotContain("Lua error", client.Log, StringComparison.Ordinal);
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    [GeneratedRegex(@"Table: seated at table \d+")]
    private static partial Regex SeatLine();

    [GeneratedRegex(@"Voice: clip sent: http://127\.0\.0\.1:\d+/voice/[0-9a-f]{32}\.wav")]
    private static partial Regex SentLine();
}
