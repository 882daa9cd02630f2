/*
 * Runs Lua snippets through ScriptFixture to check that scripts can call the shanten analysis and
 * read its results. Hands are written as tile indices, turned into 34 counts by Hands.Parse and
 * passed as comma-separated text, which ScriptArrays.Ints makes into an array on the script side.
 */
using Client.Tests.Scripting;
using Core.Tests.Mahjong;

namespace Client.Tests.Mahjong;

public sealed class ShantenScriptTests
{
    /// <summary>
    /// In the hand notation "0x3" means three tiles of index 0, not a hexadecimal number.
    /// </summary>
    private static string Counts(string hand) => string.Join(',', Hands.Parse(hand));

    [Fact]
    public void Scripts_reach_the_distance_to_ready_on_count_arrays()
    {
        using var scripts = new ScriptFixture();
        var result = scripts.Run($$"""
            local ScriptArrays = CS.Mirel.ScriptArrays
            local Shanten = CS.Frame.Game.Lobby.ShantenAnalysis
            local waiting = ScriptArrays.Ints('{{Counts("0x3 1 2 3 4 5 6 7 8x3")}}')
            local wild = ScriptArrays.Ints('{{Counts("0 1 2 9 10 11 18 19 20 27x3 30 31")}}')
            return Shanten.Shanten(waiting, 0), Shanten.Shanten(wild, 0, 31), Shanten.Shanten(wild, 0, -1)
            """);
        // The first hand is ready, giving 0. The second has four sets plus lone 30 and 31: with 31
        // wild it pairs with 30 and the hand is complete, -1; with no wild it is one tile short,
        // 0. Lua integers come back as long.
        Assert.Equal(new object[] { 0L, -1L, 0L }, result);
    }

    [Fact]
    public void Scripts_read_the_discard_options_best_first_with_their_accepted_tiles()
    {
        using var scripts = new ScriptFixture();
        // The doubled dollar sign makes {{ }} the interpolation marks, so Lua's own single braces
        // stay literal.
        var result = scripts.Run($$"""
            local ScriptArrays = CS.Mirel.ScriptArrays
            local Shanten = CS.Frame.Game.Lobby.ShantenAnalysis
            local hand = ScriptArrays.Ints('{{Counts("0x3 1 2 3 4 5 6 7 8x3 33")}}')
            local unseen = ScriptArrays.Ints('{{Counts("0 1x3 2x3 3x3 4x3 5x3 6x3 7x3 8 33x3")}}')
            local options = Shanten.DiscardOptions(hand, 0, unseen, -1)
            local best = options[0]
            local kinds = {}
            for kind = 0, 33 do
                if best.Accepted:Contains(kind) then kinds[#kinds + 1] = kind .. 'x' .. best.Accepted:CountOf(kind) end
            end
            local waiting = ScriptArrays.Ints('{{Counts("0x3 1 2 3 4 5 6 7 8x3")}}')
            return options.Length, best.Discard, best.Shanten, best.Accepted.Total, table.concat(kinds, ' '),
                Shanten.Accepted(waiting, 0, unseen, -1).Total
            """);
        // Ten distinct tiles give ten options. Dropping 33 leaves a wait on all of 0 to 8: 1 + 7 x
        // 3 + 1 = 23 unseen tiles, the same total Accepted gives for the 13 tiles directly.
        Assert.Equal(new object[] { 10L, 33L, 0L, 23L, "0x1 1x3 2x3 3x3 4x3 5x3 6x3 7x3 8x1", 23L }, result);
    }

    [Fact]
    public void A_malformed_hand_from_a_script_is_refused_with_the_reason()
    {
        using var scripts = new ScriptFixture();
        var error = scripts.RunError("""
            return CS.Frame.Game.Lobby.ShantenAnalysis.Shanten(CS.Mirel.ScriptArrays.Ints('1,2,3'), 0)
            """);
        Assert.Contains("34 tile indices", error);
    }
}
