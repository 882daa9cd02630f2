using Desktop.Tests.Window;
using Engine.Rendering;

namespace Desktop.Tests.Game;

/// <summary>
/// The game's screens in the real window under a virtual X server: an autoplaying run saves the
/// login window, the lobby, the table's menu (after this seat's second discard), the table in the
/// middle of the round (after its fourth discard), the first claim prompt and call-out (the
/// default walls have both), the won round with its lightning bolt and win effect (the default walls
/// end in a win) and the result window after it, and each is compared with its reference picture; a
/// run whose update check fails saves the dialog that says so. Login and lobby are the same every
/// run; at the table the tiles dealt differ, so only the layout has to agree (felt, compass,
/// seats, the hand's row, the claim area) and a larger share of pixels may differ. The flow light
/// sweeps across the quick-match button: a second picture of the lobby half a second after the
/// first differs from it there and nowhere else. At the table the tiles cast their shadows on the
/// felt: in front of this seat's hand the felt is darker than the open felt nearer the window's edge.
/// </summary>
public sealed class GameScreensTests
{
    /// <summary>The tile faces, the discards of the other seats and their counts change from deal to deal.</summary>
    private const double TableOutlierShare = 0.12;

    /// <summary>The result's names, hand, points and scores change from round to round; the parchment, title band and buttons stay.</summary>
    private const double ResultOutlierShare = 0.08;

    /// <summary>
    /// The quick-match button in the 1280 × 720 window, in pixels from the bottom left: 360 × 80
    /// design pixels at (0, −20) from the centre, one design pixel to the screen pixel at this size.
    /// </summary>
    private static readonly (int Left, int Bottom, int Right, int Top) _quickMatchButton = (460, 300, 820, 380);

    /// <summary>Where the band is on the button depends on the moment of the picture: the button may differ from the reference.</summary>
    private static readonly double _lobbyOutlierShare = ReferenceImage.OutlierShare
        + ((_quickMatchButton.Right - _quickMatchButton.Left) * (_quickMatchButton.Top - _quickMatchButton.Bottom) / (1280.0 * 720.0));

    [Fact]
    public async Task The_login_window_the_lobby_and_the_table_look_as_their_references()
    {
        using var game = new GameRun(botActionDelay: 0.1, screenshots: true);

        var run = await DesktopProcess.RunAsync(["--autoplay", "--data-dir", game.DataDirectory], withDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain("Lua error", run.StandardError, StringComparison.Ordinal);
        ReferenceImage.AssertMatches(Load(game, "login"), "game-login.png");
        ReferenceImage.AssertMatches(Load(game, "lobby"), "game-lobby.png", _lobbyOutlierShare);
        AssertDifferOnlyOnTheQuickMatchButton(Load(game, "lobby"), Load(game, "lobby-later"));
        ReferenceImage.AssertMatches(Load(game, "table"), "game-table.png", TableOutlierShare);
        AssertTheHandShadesTheFeltBeforeIt(Load(game, "table"));
        ReferenceImage.AssertMatches(Load(game, "win"), "game-win.png", TableOutlierShare);
        ReferenceImage.AssertMatches(Load(game, "result"), "game-result.png", ResultOutlierShare);
        ReferenceImage.AssertMatches(Load(game, "menu"), "game-menu.png", TableOutlierShare);
        // The walls of the default seed offer this seat a Pong, and the bots claim before it.
        ReferenceImage.AssertMatches(Load(game, "claim"), "game-claim.png", TableOutlierShare);
        ReferenceImage.AssertMatches(Load(game, "callout"), "game-callout.png", TableOutlierShare);
    }

    /// <summary>The room's code is drawn at random each run; the rest of the window stays.</summary>
    private const double RoomOutlierShare = 0.02;

    [Fact]
    public async Task An_autoplaying_host_opens_a_room_that_looks_as_its_reference_and_greets_its_table_with_an_emote()
    {
        using var game = new GameRun(botActionDelay: 0.1, screenshots: true, "AutoPlayRoom = 1", "AutoPlayChat = 1");

        var run = await DesktopProcess.RunAsync(["--autoplay", "--data-dir", game.DataDirectory], withDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain("Lua error", run.StandardError, StringComparison.Ordinal);
        Assert.Matches("Room: room [0-9]{6} ROOM_PLAYING", run.StandardError);
        Assert.Contains("Table: round result", run.StandardError, StringComparison.Ordinal);
        Assert.Contains("Chat: view 0 says emote_laugh", run.StandardError, StringComparison.Ordinal);
        ReferenceImage.AssertMatches(Load(game, "room"), "game-room.png", RoomOutlierShare);
        ReferenceImage.AssertMatches(Load(game, "chat"), "game-chat.png", TableOutlierShare);
    }

    [Fact]
    public async Task The_dialog_of_a_failed_update_check_looks_as_its_reference()
    {
        using var game = new GameRun(botActionDelay: 0, screenshots: true);
        // Nothing listens on port 1: the version check fails at once and the start-up says so.
        game.Configure("Mirel.Update", "UpdateUrl = http://127.0.0.1:1/");

        var run = await DesktopProcess.RunAsync(["--autoplay", "--data-dir", game.DataDirectory], withDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("Dialog: 更新失败 Update failed: ", run.StandardError, StringComparison.Ordinal);
        ReferenceImage.AssertMatches(Load(game, "dialog"), "game-dialog.png");
    }

    private static void AssertDifferOnlyOnTheQuickMatchButton(Texture2D first, Texture2D later)
    {
        Assert.Equal((1280, 720), (first.width, first.height));
        Assert.Equal((first.width, first.height), (later.width, later.height));
        var (left, bottom, right, top) = _quickMatchButton;
        var a = first.PixelSpan;
        var b = later.PixelSpan;
        var inside = 0;
        var outside = new List<(int X, int Y)>();
        for (var i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) <= ReferenceImage.ChannelTolerance && Math.Abs(a[i + 1] - b[i + 1]) <= ReferenceImage.ChannelTolerance && Math.Abs(a[i + 2] - b[i + 2]) <= ReferenceImage.ChannelTolerance)
            {
                continue;
            }
            var x = i / 4 % first.width;
            var y = i / 4 / first.width;
            if (x >= left && x < right && y >= bottom && y < top)
            {
                inside++;
            }
            else
            {
                outside.Add((x, y));
            }
        }
        Assert.True(inside > 0, "the two pictures of the lobby are the same on the quick-match button: the band did not move");
        Assert.True(outside.Count == 0, $"the two pictures of the lobby differ outside the quick-match button, first at {string.Join(", ", outside.Take(5))}");
    }

    /// <summary>
    /// The strip of felt just below the first tiles of this seat's hand (x 250–550, 672–677 from the
    /// window's top) lies in their shadows; the felt 20 pixels further down, past the shadows' soft
    /// edge, is open. Both are the same cloth under the same light, so without shadows they agree.
    /// </summary>
    private static void AssertTheHandShadesTheFeltBeforeIt(Texture2D table)
    {
        var shaded = MeanBrightness(table, 250, 550, table.height - 678, table.height - 672);
        var open = MeanBrightness(table, 250, 550, table.height - 716, table.height - 696);
        Assert.True(shaded < 0.8 * open, $"the felt before the hand is as bright as the open felt ({shaded:0.0} against {open:0.0}): no shadows");
    }

    /// <summary>The mean of R, G and B over x from <paramref name="left"/>, y from <paramref name="bottom"/> (rows from the bottom), ends excluded.</summary>
    private static double MeanBrightness(Texture2D frame, int left, int right, int bottom, int top)
    {
        var pixels = frame.PixelSpan;
        double sum = 0;
        for (var y = bottom; y < top; y++)
        {
            for (var x = left; x < right; x++)
            {
                var i = ((y * frame.width) + x) * 4;
                sum += pixels[i] + pixels[i + 1] + pixels[i + 2];
            }
        }
        return sum / (3.0 * (right - left) * (top - bottom));
    }

    private static Texture2D Load(GameRun game, string name)
    {
        var path = game.Screenshot(name);
        Assert.True(File.Exists(path), $"the run saved no screenshot {name}");
        return Texture2D.Decode(File.ReadAllBytes(path));
    }
}
