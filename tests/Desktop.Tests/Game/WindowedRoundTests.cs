using System.Diagnostics;
using System.Text.RegularExpressions;
using Desktop.Tests.Window;

namespace Desktop.Tests.Game;

/// <summary>
/// A round as a player plays it in the real window, every move a quick click through the X
/// server's pointer: this seat's discards on the hand's tiles, its claims on the claim buttons (a
/// Pong whenever one is offered, Pass otherwise). Midway the game connection is dropped under the
/// client (the socket destroyed, as a failing network leaves it); the client rejoins, the board
/// shows the table again and the round is played to its result on it.
/// </summary>
public sealed partial class WindowedRoundTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Where the claim buttons stand in a 1280 × 720 window: side by side from the first shown, in this order.</summary>
    private static readonly string[] _buttons = ["ACTION_WIN", "ACTION_KONG", "ACTION_PONG", "ACTION_PASS"];
    private const int FirstButtonX = 810;
    private const int ButtonSpacing = 130;
    private const int ButtonY = 545;

    /// <summary>Walls on which this seat is offered a Pong before its second discard, so before the connection drops.</summary>
    private const int WallSeed = 4;

    private static readonly TimeSpan _answer = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan _next = TimeSpan.FromSeconds(40);

    [Fact]
    public async Task A_round_played_by_pointer_survives_a_dropped_game_connection_with_its_board()
    {
        using var game = new GameRun(botActionDelay: 0.05, screenshots: false, WallSeed,
            "AutoPlayDiscard = 0", "AutoPlayClaims = 0", "LogHandTiles = 1", "EventStream = " + GameRun.EventStreamName);
        using var display = VirtualDisplay.ForChildProcess(Width, Height);
        await using var client = LiveGame.Start(["--autoplay", "--windowed", $"{Width}x{Height}", "--data-dir", game.DataDirectory], display.Name);
        using var pointer = new XTestPointer(display.Name);
        var player = new PointerPlayer(client, pointer, Width, Height);

        var seated = await client.WaitForAsync(GameConnection(), 0, _next);
        Assert.True(seated is not null, "the client never connected to a game server:\n" + client.Log);
        var gamePort = seated.Value.Match.Groups[1].Value;
        var at = seated.Value.Next;
        var discards = 0;
        var dropped = false;
        var discardsAfterRejoin = 0;
        while (true)
        {
            var next = await client.WaitForAsync(PlayersMove(), at, _next);
            Assert.True(next is not null, "neither a move of this seat nor the result came:\n" + client.Log);
            at = next.Value.Next;
            var m = next.Value.Match;
            if (m.Groups["tile"].Success)
            {
                at = await player.DiscardAsync(m.Groups["tile"].Value, at);
                discards++;
                discardsAfterRejoin += dropped ? 1 : 0;
                if (discards == 2 && !dropped)
                {
                    at = await DropAndRejoinAsync(client, gamePort, at);
                    dropped = true;
                }
            }
            else if (m.Groups["claim"].Success)
            {
                at = await ClaimAsync(player, m.Groups["options"].Value, at);
            }
            else
            {
                break;
            }
        }

        Assert.Equal(0, await client.ExitCodeAsync());
        Assert.DoesNotContain("Lua error", client.Log, StringComparison.Ordinal);
        Assert.True(dropped, "the round ended before the connection could be dropped:\n" + client.Log);
        var events = game.TableEvents();
        var kinds = events.Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Equal(2, kinds.Count(k => k == "seated"));
        Assert.Equal("result", kinds.Last(k => k is "result" or "discard" or "draw" or "meld"));
        // After the rejoin the board was drawn again with this seat's hand, and the round went on on it.
        var rejoined = kinds.LastIndexOf("seated");
        Assert.Contains(kinds.Skip(rejoined), k => k is "discard" or "meld" or "result");
        Assert.True(discardsAfterRejoin > 0 || kinds.Skip(rejoined).Contains("result"), "nothing was played after the rejoin:\n" + client.Log);
        // Every Pong offered was claimed by its button, and the first became this seat's meld.
        var seat = events[0].GetProperty("seat").GetInt32();
        var offered = events.Where(e => GameRun.Is(e, "prompt") && e.GetProperty("options").EnumerateArray().Any(o => o.GetString() == "ACTION_PONG")).ToList();
        var pongs = events.Where(e => GameRun.Is(e, "answer") && e.GetProperty("kind").GetString() == "ACTION_PONG").ToList();
        Assert.NotEmpty(offered);
        Assert.Equal(offered.Select(e => e.GetProperty("tile").GetInt32()), pongs.Select(e => e.GetProperty("tile").GetInt32()));
        var claimed = events.SkipWhile(e => !GameRun.Is(e, "answer") || e.GetProperty("kind").GetString() != "ACTION_PONG").FirstOrDefault(e => GameRun.Is(e, "meld"));
        Assert.True(claimed.ValueKind == System.Text.Json.JsonValueKind.Object, "no meld followed the Pong:\n" + client.Log);
        Assert.Equal((seat, "MELD_PONG", pongs[0].GetProperty("tile").GetInt32()),
            (claimed.GetProperty("seat").GetInt32(), claimed.GetProperty("kind").GetString(), claimed.GetProperty("tile").GetInt32()));
    }

    /// <summary>Destroys the client's game socket and waits for the rejoin's snapshot to be on the board.</summary>
    private static async Task<int> DropAndRejoinAsync(LiveGame client, string gamePort, int from)
    {
        using (var ss = Process.Start(new ProcessStartInfo("ss", ["-K", "dst", "127.0.0.1", "dport", "=", ":" + gamePort]) { RedirectStandardOutput = true, RedirectStandardError = true })!)
        {
            await ss.WaitForExitAsync();
        }
        var lost = await client.WaitForAsync(new Regex("Session: game connection lost"), from, _answer);
        Assert.True(lost is not null, "dropping the socket did not lose the game connection (ss -K needs root):\n" + client.Log);
        var back = await client.WaitForAsync(new Regex(@"Table: seated at table .*, (\d+) tiles in hand"), lost.Value.Next, _next);
        Assert.True(back is not null, "the client did not rejoin the table:\n" + client.Log);
        var drawn = await client.WaitForAsync(new Regex(@"Board: hand at \S+@"), back.Value.Next, _answer);
        Assert.True(drawn is not null, "after the rejoin the board showed no hand:\n" + client.Log);
        return back.Value.Next;
    }

    /// <summary>Clicks Pong when the prompt offers it, Pass otherwise, and waits for the answer.</summary>
    private static async Task<int> ClaimAsync(PointerPlayer player, string options, int from)
    {
        var offered = Regex.Matches(options, @"ACTION_(\w+?)(?:_KONG)?:").Select(o => "ACTION_" + (o.Groups[1].Value is "EXPOSED" or "CONCEALED" or "ADDED" ? "KONG" : o.Groups[1].Value)).ToHashSet();
        offered.Add("ACTION_PASS");
        var shown = _buttons.Where(offered.Contains).ToList();
        var choice = offered.Contains("ACTION_PONG") ? "ACTION_PONG" : "ACTION_PASS";
        var x = FirstButtonX + (shown.IndexOf(choice) * ButtonSpacing);
        return await player.ClickUntilAsync(() => (x, ButtonY), new Regex("Table: I answer " + choice), from, $"a click on {choice} at {x},{ButtonY} ({options})");
    }

    [GeneratedRegex(@"Net game: connecting to 127\.0\.0\.1:(\d+)")]
    private static partial Regex GameConnection();

    [GeneratedRegex(@"Autoplay: the discard is the player's; it would be (?<tile>\S+)|Table: prompt \d+ (?<claim>(?<options>(?!.*ACTION_DISCARD)\S.*))$|Result: window shown")]
    private static partial Regex PlayersMove();
}
