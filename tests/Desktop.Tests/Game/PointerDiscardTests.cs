using System.Text.RegularExpressions;
using Desktop.Tests.Window;

namespace Desktop.Tests.Game;

/// <summary>
/// A round in the real window where every discard of this seat is a click on a 3D hand tile
/// through the X server's pointer (window system, raylib's input, the event system, the table
/// camera's raycaster, the tile's MahjongBehaviour): autoplay answers everything else and names
/// the tile it would discard, the board logs where the hand's tiles show, the test clicks that
/// tile (press and release both before the window's next frame) and the log must show it discarded. On the first turn with a discard that leaves a waiting
/// hand the pointer rests on that tile first and the waited-tile list must show.
/// </summary>
public sealed partial class PointerDiscardTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan _answer = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan _nextTurn = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Clicking_a_hand_tile_discards_it_and_resting_on_a_waiting_discard_lists_its_waits()
    {
        using var game = new GameRun(botActionDelay: 0, screenshots: false, "AutoPlayDiscard = 0", "LogHandTiles = 1");
        using var display = VirtualDisplay.ForChildProcess(Width, Height);
        await using var client = LiveGame.Start(["--autoplay", "--windowed", $"{Width}x{Height}", "--data-dir", game.DataDirectory], display.Name);
        using var pointer = new XTestPointer(display.Name);
        var player = new PointerPlayer(client, pointer, Width, Height);

        var seatLine = await client.WaitForAsync(SeatLine(), 0, _nextTurn);
        Assert.True(seatLine is not null, "the client never sat at a table:\n" + client.Log);
        var seat = seatLine.Value.Match.Groups[1].Value;
        var at = seatLine.Value.Next;
        var clicked = 0;
        var hoverShown = false;
        while (true)
        {
            var next = await client.WaitForAsync(TurnOrEnd(), at, _nextTurn);
            Assert.True(next is not null, "neither a turn nor the result came:\n" + client.Log);
            at = next.Value.Next;
            var tile = next.Value.Match.Groups["tile"];
            if (!tile.Success)
            {
                break;
            }
            if (!hoverShown && player.HandTiles().FirstOrDefault(t => t.Marked) is { } marked)
            {
                await player.MoveAsync(marked.X, marked.Y);
                var hover = await client.WaitForAsync(new Regex("Table: hover 打 " + Regex.Escape(marked.Name) + " 听 Waits: \\S"), at, _answer);
                Assert.True(hover is not null, $"resting on {marked.Name} (a discard that leaves a waiting hand) listed no waits:\n{client.Log}");
                hoverShown = true;
            }
            at = await player.DiscardAsync(tile.Value, at);
            var discarded = await client.WaitForAsync(new Regex($"Table: turn seat {seat} discards {Regex.Escape(tile.Value)},"), at, _answer);
            Assert.True(discarded is not null, $"the server never told the discard of {tile.Value}:\n{client.Log}");
            at = discarded.Value.Next;
            clicked++;
        }

        Assert.Equal(0, await client.ExitCodeAsync());
        Assert.True(clicked > 0, "the round ended before this seat's first turn:\n" + client.Log);
        Assert.DoesNotContain("Lua error", client.Log, StringComparison.Ordinal);
        // Every discard of this seat came from a click: the server discarded none for it on a time-out.
        Assert.Equal(clicked, Regex.Count(client.Log, $"Table: turn seat {seat} discards "));
    }

    [GeneratedRegex(@"Table: seated at table \d+ \(\w+\) as seat (\d)")]
    private static partial Regex SeatLine();

    [GeneratedRegex(@"Autoplay: the discard is the player's; it would be (?<tile>\S+)|Result: window shown")]
    private static partial Regex TurnOrEnd();
}
