namespace Client.Tests.Scripts;

/// <summary>
/// table.Layout on a crowded table: every seat with melds (kongs, one concealed), a full hand's
/// worth of tiles and four rows of discards. Footprints are the tiles' rectangles on the cloth.
/// </summary>
public sealed class TableLayoutTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public TableLayoutTests()
    {
        _scripts.Run("""
            Layout = require 'table.Layout'
            local function meld(kind, n) local t = {} for i = 1, n do t[i] = 0x11 end return { kind = kind, tiles = t } end
            -- seat view -> melds, standing hand tiles
            table_ = {
                [0] = { melds = { meld('MELD_PONG', 3), meld('MELD_EXPOSED_KONG', 4) }, hand = 8 },
                [1] = { melds = { meld('MELD_EXPOSED_KONG', 4), meld('MELD_CONCEALED_KONG', 4), meld('MELD_PONG', 3), meld('MELD_PONG', 3) }, hand = 1 },
                [2] = { melds = { meld('MELD_PONG', 3), meld('MELD_PONG', 3) }, hand = 7 },
                [3] = { melds = { meld('MELD_EXPOSED_KONG', 4), meld('MELD_EXPOSED_KONG', 4), meld('MELD_EXPOSED_KONG', 4), meld('MELD_EXPOSED_KONG', 4) }, hand = 1 },
            }
            -- Every tile as { v, what, place, width along its row, depth across it }.
            placed = {}
            local function add(v, what, place, depth) placed[#placed + 1] = { v = v, what = what, p = place, w = 1.0, d = depth } end
            for v = 0, 3 do
                local seat = table_[v]
                for i = 1, seat.hand do
                    add(v, 'hand', v == 0 and Layout.ownHand(i, i == seat.hand) or Layout.otherHand(v, i), 0.75)
                end
                for k = 1, 24 do add(v, 'discard', Layout.discard(v, k), 1.375) end
                for m, row in ipairs(Layout.melds(v, seat.melds, seat.hand)) do
                    for t, p in ipairs(row) do add(v, 'meld', p, 1.375) end
                end
            end
            -- The rectangle a tile covers on the cloth (its yaw is a multiple of 90°).
            function footprint(t)
                local across = (t.p.yaw // 90) % 2 ~= 0
                local hx, hz = t.w / 2, t.d / 2
                if across then hx, hz = hz, hx end
                return t.p.x - hx, t.p.x + hx, t.p.z - hz, t.p.z + hz
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void Every_tile_lies_on_the_cloth_and_no_two_tiles_of_one_layer_overlap()
    {
        var result = _scripts.RunOne("""
            local faults = {}
            for i, a in ipairs(placed) do
                local ax0, ax1, az0, az1 = footprint(a)
                if ax0 < -12 or ax1 > 12 or az0 < -12 or az1 > 12 then
                    faults[#faults + 1] = string.format('seat %d %s off the cloth at %.2f, %.2f', a.v, a.what, a.p.x, a.p.z)
                end
                for j = i + 1, #placed do
                    local b = placed[j]
                    local bx0, bx1, bz0, bz1 = footprint(b)
                    if math.abs(a.p.y - b.p.y) < 0.5 and ax0 < bx1 - 0.01 and bx0 < ax1 - 0.01 and az0 < bz1 - 0.01 and bz0 < az1 - 0.01 then
                        faults[#faults + 1] = string.format('seat %d %s at %.2f, %.2f overlaps seat %d %s at %.2f, %.2f', a.v, a.what, a.p.x, a.p.z, b.v, b.what, b.p.x, b.p.z)
                    end
                end
            end
            return #faults == 0 and 'none' or table.concat(faults, '\n', 1, math.min(#faults, 8))
            """);

        Assert.Equal("none", result);
    }

    [Fact]
    public void Each_seats_melds_lie_before_that_seat_and_this_seats_stay_in_view()
    {
        var result = _scripts.RunOne("""
            local faults = {}
            for _, t in ipairs(placed) do
                if t.what == 'meld' then
                    -- Back into the seat's own layout: turning by the opposite view.
                    local x, z = Layout.turn((4 - t.v) % 4, t.p.x, t.p.z)
                    -- This seat's follow its hand on its row, inside what the camera shows of it at 4:3;
                    -- another seat's lie in front of its hand.
                    local wrong
                    if t.v == 0 then
                        wrong = math.abs(z - Layout.HAND_Z) > 0.01 or x > 9.5
                    else
                        wrong = z < Layout.OTHER_HAND_Z + 1 or z > -7 or math.abs(x) > 11
                    end
                    if wrong then
                        faults[#faults + 1] = string.format('seat %d meld at %.2f, %.2f of its layout', t.v, x, z)
                    end
                end
            end
            return #faults == 0 and 'none' or table.concat(faults, '\n', 1, math.min(#faults, 8))
            """);

        Assert.Equal("none", result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_drawn_tile_starts_its_glide_from_the_walls_side_above_the_cloth_turned_as_its_seat(int view)
    {
        var result = _scripts.RunOne($$"""
            local v = {{view}}
            local place = v == 0 and Layout.ownHand(14, true) or Layout.otherHand(v, 14)
            local from = Layout.drawnFrom(place)
            local function centre(p) return math.sqrt(p.x * p.x + p.z * p.z) end
            return string.format('%s %s %s', tostring(centre(from) < centre(place) - 1), tostring(from.y > place.y), tostring(from.yaw == place.yaw and from.pitch == place.pitch))
            """);

        Assert.Equal("true true true", result);
    }
}
