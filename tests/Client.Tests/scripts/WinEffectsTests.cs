using Engine.Core;
using Engine.Rendering;
using Mirel.SceneFx;

namespace Client.Tests.Scripts;

/// <summary>table.WinFx: where the bolt of a won round runs, and the camera shake on a kong.</summary>
public sealed class WinEffectsTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public WinEffectsTests()
    {
        _scripts.StubInert("util.shots");
        _scripts.Run("""
            WinFx = require 'table.WinFx'
            Layout = require 'table.Layout'
            -- This seat is seat 1; seat 3 sits across (view 2) with 9 tiles and 5 discards.
            function state(fromSeat)
                local seats = {}
                for s = 0, 3 do seats[s] = { hand_count = 13, discards = { 0x11, 0x12 } } end
                seats[3].hand_count, seats[3].discards = 9, { 1, 2, 3, 4, 5 }
                return { mySeat = 1, hand = { 1, 2, 3, 4, 5, 6, 7 }, seats = seats, result = { from_seat = fromSeat } }
            end
            function same(a, b) return math.abs(a.x - b.x) < 1e-4 and math.abs(a.y - b.y) < 1e-4 and math.abs(a.z - b.z) < 1e-4 end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    public static TheoryData<string, string> Wins => new()
    {
        // Seat 1 (this seat) wins on seat 3's fifth discard, across the table.
        { "{ kind = 'result', winner = 1, selfDrawn = false }, state(3)", "Layout.discard(2, 5)" },
        // Seat 3 draws its own winning tile: the last of its nine standing tiles.
        { "{ kind = 'result', winner = 3, selfDrawn = true }, state(3)", "Layout.otherHand(2, 9)" },
        // This seat draws it: the last of its seven.
        { "{ kind = 'result', winner = 1, selfDrawn = true }, state(1)", "Layout.ownHand(7)" },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_bolt_runs_from_the_winners_seat_to_the_winning_tile(string win, string tile)
    {
        var result = _scripts.RunOne($$"""
            local change, s = {{win}}
            local from, to = WinFx.boltEnds(s, change)
            local sx, sz = Layout.turn((change.winner - s.mySeat) % 4, 0, WinFx.SEAT_Z)
            return tostring(same(from, { x = sx, y = WinFx.SEAT_Y, z = sz })) .. ' ' .. tostring(same(to, {{tile}}))
            """);

        Assert.Equal("true true", result);
    }

    [Theory]
    [InlineData("{ kind = 'meld', meld = 'MELD_EXPOSED_KONG' }", true)]
    [InlineData("{ kind = 'meld', meld = 'MELD_ADDED_KONG' }", true)]
    [InlineData("{ kind = 'meld', meld = 'MELD_CONCEALED_KONG' }", true)]
    [InlineData("{ kind = 'meld', meld = 'MELD_PONG' }", false)]
    [InlineData("{ kind = 'discard', seat = 0, tile = 0x11 }", false)]
    public void A_kong_shakes_the_table_camera(string change, bool shaken)
    {
        var camera = new SceneObject("TableCamera").AddComponent<Camera>();
        var shaker = new SceneObject("Shake").AddComponent<SC_shakeCamera>();
        _scripts.Run("function use(camera) WinFx.camera = function() return camera end end");
        using (var use = _scripts.Host.GetGlobalFunction("use")!)
        {
            use.Invoke(camera);
        }

        _scripts.Run($"WinFx.onChange({change}, state(3))");

        Assert.Equal(shaken, shaker.IsshakeCamera);
        Assert.Equal(shaken ? camera : null, shaker.Cam);
    }
}
