using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Window;

namespace Desktop.Tests.Game;

/// <summary>
/// Plays this seat of a live game in its window through the X server's pointer: the board logs
/// where the hand's tiles show (LogHandTiles = 1), the player moves there and clicks, press and
/// release both before the window's next frame, as a quick click gives them.
/// </summary>
internal sealed partial class PointerPlayer(LiveGame client, XTestPointer pointer, int width, int height)
{
    private const int ClickAttempts = 4;

    /// <summary>After a pointer move, before the click: the board's hover must have seen the pointer arrive.</summary>
    private static readonly TimeSpan _inputGap = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan _answer = TimeSpan.FromSeconds(2);

    public sealed record HandTile(string Name, int X, int Y, bool Marked);

    /// <summary>The hand as the board drew it last.</summary>
    public List<HandTile> HandTiles()
    {
        var line = client.Last(HandLine());
        Assert.True(line is not null, "the board logged no hand:\n" + client.Log);
        return [.. HandTileEntry().Matches(line.Groups[1].Value).Select(m => new HandTile(
            m.Groups[1].Value,
            int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
            m.Groups[4].Success))];
    }

    public async Task MoveAsync(int x, int y)
    {
        Assert.InRange(x, 0, width - 1);
        Assert.InRange(y, 0, height - 1);
        pointer.MoveTo(x, y);
        await Task.Delay(_inputGap);
    }

    public async Task ClickAsync(int x, int y)
    {
        await MoveAsync(x, y);
        pointer.Press();
        pointer.Release();
    }

    /// <summary>Clicks the hand tile <paramref name="name"/> until the log says it was discarded; the position after that line.</summary>
    public Task<int> DiscardAsync(string name, int from) => ClickUntilAsync(
        () =>
        {
            var target = HandTiles().FirstOrDefault(t => t.Name == name);
            Assert.True(target is not null, $"the hand shows no {name}:\n{client.Log}");
            return (target.X, target.Y);
        },
        new Regex("Table: I discard " + Regex.Escape(name) + @"(\s|$)"),
        from,
        "a click on " + name);

    /// <summary>
    /// Clicks where <paramref name="target"/> says (asked again before each attempt) until a log
    /// line from <paramref name="from"/> on matches <paramref name="answer"/>; the position after it.
    /// </summary>
    public async Task<int> ClickUntilAsync(Func<(int X, int Y)> target, Regex answer, int from, string what)
    {
        for (var attempt = 0; attempt < ClickAttempts; attempt++)
        {
            var (x, y) = target();
            await ClickAsync(x, y);
            var done = await client.WaitForAsync(answer, from, _answer);
            if (done is not null)
            {
                return done.Value.Next;
            }
        }
        Assert.Fail($"{ClickAttempts} times {what} did nothing:\n{client.Log}");
        return from;
    }

    [GeneratedRegex(@"Board: hand at (.*)$")]
    private static partial Regex HandLine();

    [GeneratedRegex(@"(\S+)@(-?\d+),(-?\d+)(\*)?")]
    private static partial Regex HandTileEntry();
}
