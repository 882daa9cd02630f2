/*
 * Checks DiscardAdvice.Analyse from tile codes to JSON text: one hand is parsed and read back in
 * detail, and a set of bad inputs must return null.
 */
using System.Text.Json;
using Frame.Game.Lobby;

namespace Client.Tests.Mahjong;

/// <summary>The scripts' form of the shanten analysis: codes in, JSON out, nothing for codes that make no hand.</summary>
public sealed class DiscardAdviceTests
{
    /// <summary>
    /// Fourteen tiles: three runs in 0x01 to 0x09, the pair 0x21, the gap 0x22 0x24 and a lone
    /// 0x37. Dropping 0x37 leaves a hand waiting for 0x23.
    /// </summary>
    private static readonly int[] _ready = [0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x21, 0x21, 0x22, 0x24, 0x37];

    [Fact]
    public void The_answer_lists_every_discard_best_first_with_its_accepted_tiles()
    {
        var unseen = Enumerable.Repeat(0x23, 3).Concat(Enumerable.Repeat(0x11, 4)).ToArray();

        using var answer = JsonDocument.Parse(DiscardAdvice.Analyse(_ready, 0, unseen, 0)!);

        var root = answer.RootElement;
        Assert.Equal(0, root.GetProperty("shanten").GetInt32());
        var best = root.GetProperty("options")[0];
        Assert.Equal((0x37, 0, 3), (best.GetProperty("discard").GetInt32(), best.GetProperty("shanten").GetInt32(), best.GetProperty("total").GetInt32()));
        // 35 is 0x23 in decimal, with its three unseen copies; the four unseen 0x11 do not help
        // and are left out.
        Assert.Equal("[[35,3]]", best.GetProperty("accepted").GetRawText());
        // One option per distinct code: fourteen tiles with 0x21 held twice make 13.
        Assert.Equal(13, root.GetProperty("options").GetArrayLength());
    }

    [Theory]
    [InlineData(new[] { 0x0a }, 0, 0)]
    [InlineData(new[] { 0x01, 0x01, 0x01, 0x01, 0x01 }, 0, 0)]
    [InlineData(new[] { 0x01, 0x02 }, 5, 0)]
    [InlineData(new[] { 0x01, 0x02, 0x03 }, 0, 0)]
    [InlineData(new[] { 0x01, 0x02 }, 4, 0x3f)]
    public void Codes_that_make_no_hand_get_no_answer(int[] hand, int melds, int wild)
    {
        // In the last case two tiles and four melds do make a full hand of 14, so the wild code is
        // what gets refused.
        Assert.Null(DiscardAdvice.Analyse(hand, melds, [], wild));
    }
}
