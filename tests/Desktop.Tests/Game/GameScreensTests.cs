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
/// seats, the hand's row, the claim area) and a larger share of pixels may differ.
/// </summary>
public sealed class GameScreensTests
{
    /// <summary>The tile faces, the discards of the other seats and their counts change from deal to deal.</summary>
    private const double TableOutlierShare = 0.12;

    /// <summary>The result's names, hand, points and scores change from round to round; the parchment, title band and buttons stay.</summary>
    private const double ResultOutlierShare = 0.08;

    [Fact]
    public async Task The_login_window_the_lobby_and_the_table_look_as_their_references()
    {
        using var game = new GameRun(botActionDelay: 0.1, screenshots: true);

        var run = await DesktopProcess.RunAsync(["--autoplay", "--data-dir", game.DataDirectory], withDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain("Lua error", run.StandardError, StringComparison.Ordinal);
        ReferenceImage.AssertMatches(Load(game, "login"), "game-login.png");
        ReferenceImage.AssertMatches(Load(game, "lobby"), "game-lobby.png");
        ReferenceImage.AssertMatches(Load(game, "table"), "game-table.png", TableOutlierShare);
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

    private static Texture2D Load(GameRun game, string name)
    {
        var path = game.Screenshot(name);
        Assert.True(File.Exists(path), $"the run saved no screenshot {name}");
        return Texture2D.Decode(File.ReadAllBytes(path));
    }
}
