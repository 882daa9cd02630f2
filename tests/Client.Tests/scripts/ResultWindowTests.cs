/*
 * Fills table.Result from hand-written results and checks the tile pictures, signed changes and
 * texts it sets, as well as the requests autoplay sends. The constructor stubs the neighbours,
 * with the settings answering false to everything so that autoplay is off. Each test requires
 * table.Result itself, which lets the autoplay test put its own stubs in place first. Result.show
 * takes the round's result and the table it was played at, and the widget stub records what comes
 * of it.
 */
namespace Client.Tests.Scripts;

/// <summary>
/// table.Result filled from a round's result, with the widgets as a recording stand-in: which
/// tile pictures each slot shows and which texts are set.
/// </summary>
public sealed class ResultWindowTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public ResultWindowTests()
    {
        _scripts.StubInert("util.sound", "util.timer", "util.shots", "lobby.Session");
        // Any setting is a function returning false, whichever name is asked for.
        _scripts.Stub("util.settings", "return setmetatable({}, { __index = function() return function() return false end end })");
        // get returns a new empty proxy on each call. Nothing is stored in the proxy, so every
        // assignment reaches __newindex, which keeps spriteName under the widget's path and drops
        // other fields.
        _scripts.Stub("ui.Widgets", """
            local W = { texts = {}, sprites = {}, active = {}, digits = {} }
            function W.setText(_, path, text) W.texts[path] = text end
            function W.setDigits(_, path, text) W.digits[path] = text end
            function W.setActive(_, path, on) W.active[path] = on end
            function W.get(_, _, path)
                return setmetatable({}, { __newindex = function(_, k, v) if k == 'spriteName' then W.sprites[path] = v end end })
            end
            function W.onClick() end
            return W
            """);
        // open gives the view a new controller and calls its open method, without calling init.
        _scripts.Stub("ui.Windows", """
            local W = { views = {} }
            function W.register(name, view) W.views[name] = view; return view end
            function W.isOpen() return false end
            function W.close() end
            function W.open(name) local v = W.views[name]; v.controller = {}; v:open(v.controller) end
            return W
            """);
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Stubbing a name again replaces its earlier preload entry, which works because table.Result
    /// and its neighbours are not required until the chunk below.
    /// </summary>
    [Fact]
    public void Autoplay_counts_a_round_once_however_often_its_result_is_shown()
    {
        _scripts.Stub("lobby.Session", "local S = { sent = 0 }; function S.sendGame() S.sent = S.sent + 1 end; return S");
        // The callback runs at once, so a request that autoplay delays has been sent by the time
        // Result.show returns.
        _scripts.Stub("util.timer", "return { after = function(_, fn) fn() end }");
        // Autoplay is on with a limit of three rounds, and settings not listed answer false.
        _scripts.Stub("util.settings", """
            local values = { autoPlay = true, autoPlayRounds = 3 }
            return setmetatable({}, { __index = function(_, k) return function() return values[k] or false end end })
            """);
        // Round 1 is shown twice and round 2 once. Counted by round number that makes two, below
        // the limit of three, so all three calls send a request. Counting each call would reach
        // the limit at the third.
        var result = _scripts.RunOne("""
            local Result = require 'table.Result'
            local function round(n) return { round_number = n, winner = -1, from_seat = -1, ['end'] = 'END_WALL_EXHAUSTED', points = 0, hu_type = 0, hand_name = '', win_tile = 0, seats = {} } end
            local at = { tableId = 7, seats = {} }
            Result.show(round(1), at)
            Result.show(round(1), at) -- the same result again, as after a rejoin
            Result.show(round(2), at)
            return require('lobby.Session').sent
            """);

        // Two rounds of three played: each result asks for the next round, none quits.
        Assert.Equal(3L, result);
    }

    /// <summary>
    /// Row 0 is given 13, 11, 12 and must show them sorted. Row 1 shows its hand and then the three
    /// meld tiles. Row 2 is the winner and stays empty, as does row 3, which has no tiles.
    /// </summary>
    [Fact]
    public void Every_other_seats_hand_and_melds_show_as_tile_pictures_and_the_winners_row_shows_none()
    {
        // A sprite counts only while its slot is active, so names left in hidden slots are
        // ignored. The ' text' suffix would appear if a text had been set on the hand row, even an
        // empty one, since an empty string is true in Lua.
        var result = _scripts.RunOne("""
            local Result = require 'table.Result'
            local W = require 'ui.Widgets'
            local function seat(n, hand, melds) return { seat = n, hand = hand, melds = melds, score_delta = 0, total_score = 0 } end
            Result.show({
                round_number = 1, winner = 2, from_seat = 0, ['end'] = 'END_DISCARD', points = 1, hu_type = 0, hand_name = '', win_tile = 0x11,
                seats = {
                    seat(0, { 0x13, 0x11, 0x12 }, {}),
                    seat(1, { 0x21 }, { { tiles = { 0x35, 0x35, 0x35 } } }),
                    seat(2, { 0x11, 0x11 }, {}),
                    seat(3, {}, {}),
                },
            }, { seats = {} })
            local rows = {}
            for r = 0, 3 do
                local shown = {}
                for i = 1, 18 do
                    local slot = 'Rows/Hand' .. r .. '/T' .. i
                    if W.active[slot] then shown[#shown + 1] = W.sprites[slot] end
                end
                rows[#rows + 1] = r .. ':' .. table.concat(shown, ',') .. (W.texts['Rows/Hand' .. r] and ' text' or '')
            end
            return table.concat(rows, ' | ')
            """);

        Assert.Equal("0:tile_11,tile_12,tile_13 | 1:tile_21,tile_35,tile_35,tile_35 | 2: | 3:", result);
    }

    /// <summary>
    /// Seat 1 is the winner and gets the star, and it is the one seat with a nickname, so the
    /// others fall back to 'Seat n'. A change of 0 is written +0, while a total such as -2 keeps
    /// its plain sign. Changes go through setDigits and names and totals through setText, so they
    /// are read from separate tables.
    /// </summary>
    [Fact]
    public void Each_seats_change_shows_as_signed_sprite_text_and_its_row_keeps_name_and_total()
    {
        var result = _scripts.RunOne("""
            local Result = require 'table.Result'
            local W = require 'ui.Widgets'
            local function seat(n, delta, total) return { seat = n, hand = {}, melds = {}, score_delta = delta, total_score = total } end
            Result.show({
                round_number = 2, winner = 1, from_seat = 1, ['end'] = 'END_SELF_DRAWN', points = 12, hu_type = 0, hand_name = '', win_tile = 0x11,
                seats = { seat(0, -12, 88), seat(1, 36, 136), seat(2, -12, -2), seat(3, 0, 100) },
            }, { seats = { [1] = { nickname = 'Ann' } } })
            local rows = {}
            for r = 0, 3 do rows[#rows + 1] = W.digits['Deltas/Delta' .. r] .. ' ' .. W.texts['Rows/Row' .. r] end
            return table.concat(rows, ' | ')
            """);

        Assert.Equal("-12 座位 Seat 0    积分 Total 88 | +36 ★ Ann    积分 Total 136 | -12 座位 Seat 2    积分 Total -2 | +0 座位 Seat 3    积分 Total 100", result);
    }
}
