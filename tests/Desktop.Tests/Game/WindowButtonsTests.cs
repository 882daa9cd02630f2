using System.Text.RegularExpressions;
using Desktop.Tests.Window;

namespace Desktop.Tests.Game;

/// <summary>
/// The lobby's Rules button and the result window's Save picture button in the real game, clicked
/// through the X pointer while the autoplaying client shows those windows (a 1280 × 720 window
/// draws one widget unit a pixel, origin at its centre).
/// </summary>
public sealed partial class WindowButtonsTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan _inputGap = TimeSpan.FromMilliseconds(150);

    [Fact]
    public async Task Rules_opens_the_shipped_page_from_the_data_folder_and_save_picture_writes_the_result_window()
    {
        using var game = new GameRun(botActionDelay: 0, screenshots: true);
        using var display = VirtualDisplay.ForChildProcess(Width, Height);
        await using var client = LiveGame.Start(["--autoplay", "--windowed", $"{Width}x{Height}", "--data-dir", game.DataDirectory], display.Name);
        using var pointer = new XTestPointer(display.Name);

        // The lobby waits two seconds before autoplay matches when screenshots are taken.
        var lobby = await client.WaitForAsync(new Regex("Window Lobby: open"), 0, TimeSpan.FromSeconds(60));
        Assert.True(lobby is not null, "the lobby never opened:\n" + client.Log);
        await ClickAsync(pointer, -250, -300);
        var started = await client.WaitForAsync(new Regex(@"CallOnStarted\[file://(\S+)/Web/rules\.html\]"), lobby.Value.Next, TimeSpan.FromSeconds(5));
        Assert.True(started is not null, "the rules page was not opened:\n" + client.Log);
        foreach (var file in new[] { "rules.html", "rules.js", "rules.jpg" })
        {
            Assert.True(File.Exists(Path.Combine(game.DataDirectory, "Web", file)), $"{file} was not copied into the data folder");
        }

        var result = await client.WaitForAsync(new Regex("Result: window shown, round 1"), started.Value.Next, TimeSpan.FromSeconds(90));
        Assert.True(result is not null, "the round never ended:\n" + client.Log);
        await ClickAsync(pointer, 0, -215);
        var saved = await client.WaitForAsync(new Regex(@"Result: picture saved to Pictures/round-1\.png"), result.Value.Next, TimeSpan.FromSeconds(5));
        Assert.True(saved is not null, "no picture was saved:\n" + client.Log);

        Assert.Equal(0, await client.ExitCodeAsync());
        Assert.DoesNotContain("Lua error", client.Log, StringComparison.Ordinal);
        var picture = File.ReadAllBytes(Path.Combine(game.DataDirectory, "Pictures", "round-1.png"));
        Assert.Equal((Width, Height), PngFile.ReadSize(picture));
    }

    /// <summary>Presses and releases the left button over a point of the window's widgets (units from the centre, y up).</summary>
    private static async Task ClickAsync(XTestPointer pointer, int x, int y)
    {
        pointer.MoveTo((Width / 2) + x, (Height / 2) - y);
        await Task.Delay(_inputGap);
        pointer.Press();
        await Task.Delay(_inputGap);
        pointer.Release();
    }
}
