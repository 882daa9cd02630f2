namespace Client.Tests.Scripts;

/// <summary>
/// table.Table entered from a join snapshot and again from the snapshot of a rejoin, with the
/// window module and the 3D board as recording stand-ins: the window module reopens an open
/// window by running its close hook first, as the real one does.
/// </summary>
public sealed class TableRejoinTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public TableRejoinTests()
    {
        _scripts.StubInert("ui.Widgets", "util.sound", "util.timer", "util.shots", "table.AutoPlayer", "lobby.Session");
        // The deferred analysis answers when the test says: its callbacks wait in `asked`.
        _scripts.Stub("table.Ting", """
            local T = { asked = {} }
            function T.unseen() return {} end
            function T.describe() return '' end
            function T.analyseLater(wild, hand, unseen, melds, done) T.asked[#T.asked + 1] = done end
            return T
            """);
        _scripts.Stub("table.Result", """
            local R = { shown = nil }
            function R.show(result) R.shown = result end
            function R.hide() R.shown = nil end
            return R
            """);
        _scripts.Stub("util.settings", "return setmetatable({}, { __index = function() return function() return false end end })");
        _scripts.Stub("ui.Windows", """
            local W = { views = {}, shown = {} }
            function W.register(name, view) W.views[name] = view; view.name = name; return view end
            function W.isOpen(name) return W.shown[name] == true end
            function W.close(name)
                local v = W.views[name]
                if W.shown[name] and v and v.close then v:close(v.controller) end
                W.shown[name] = false
            end
            function W.open(name)
                local v = W.views[name]
                if W.shown[name] and v and v.close then v:close(v.controller) end
                W.shown[name] = true
                if v then v.controller = v.controller or {}; if v.open then v:open(v.controller) end end
            end
            return W
            """);
        _scripts.Stub("table.Board", """
            local B = { loaded = false, closes = 0 }
            function B.open() B.loaded = true end
            function B.close() B.loaded = false; B.closes = B.closes + 1 end
            function B.draw(scene) if B.loaded then B.scene = scene end end
            return B
            """);
        _scripts.Run("""
            Table = require 'table.Table'
            Board = require 'table.Board'
            Result = require 'table.Result'
            Ting = require 'table.Ting'
            local function seats(handCount, discards)
                local list = {}
                for s = 0, 3 do
                    list[#list + 1] = { seat = s, nickname = 'p' .. s, score = 0, hand_count = handCount, melds = {}, discards = s == 1 and discards or {}, connected = true, is_bot = s ~= 0 }
                end
                return list
            end
            function snapshot(hand, discards, round, prompt)
                return { table_id = 7, rule_set = 'standard', round_number = round or 1, phase = 'PHASE_TURN', your_seat = 0, dealer = 0,
                    current_seat = 1, wildcard = 0, wall_remaining = 80, seats = seats(#hand, discards), hand = hand, drawn_tile = 0, prompt = prompt }
            end
            function marked()
                local codes = {}
                for _, t in ipairs(Board.scene.seats[0].hand) do if t.marked then codes[#codes + 1] = string.format('%02x', t.code) end end
                return #codes > 0 and table.concat(codes, ' ') or 'none'
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void After_a_rejoin_the_board_shows_the_new_snapshot_and_the_round_goes_on_on_it()
    {
        var result = _scripts.RunOne("""
            Table.enter(snapshot({ 0x01, 0x02, 0x03, 0x11, 0x12, 0x13, 0x21, 0x22, 0x23, 0x31, 0x31, 0x35, 0x36 }, {}))
            Table.onMessage('TileDiscarded', { seat = 1, tile = 0x29 })
            -- The game connection dropped; the rejoin's snapshot comes.
            Table.enter(snapshot({ 0x01, 0x02, 0x03, 0x11, 0x12, 0x13, 0x21, 0x22, 0x23, 0x31, 0x31, 0x35, 0x37 }, { 0x29, 0x19 }))
            Table.onMessage('TileDrawn', { seat = 0, tile = 0x05, wall_remaining = 77 })
            local mine, right = Board.scene.seats[0], Board.scene.seats[1]
            return string.format('closes %d, loaded %s, hand %d ending %02x, right discards %d', Board.closes, tostring(Board.loaded),
                #mine.hand, mine.hand[#mine.hand].code, #right.discards)
            """);

        Assert.Equal("closes 0, loaded true, hand 14 ending 37, right discards 2", result);
    }

    [Fact]
    public void A_moved_table_s_snapshot_on_a_connection_that_stayed_puts_away_the_result_of_a_round_that_is_no_longer_over()
    {
        var result = _scripts.RunOne("""
            local hand = { 0x01, 0x02, 0x03, 0x11, 0x12, 0x13, 0x21, 0x22, 0x23, 0x31, 0x31, 0x35, 0x36 }
            Table.enter(snapshot(hand, {}))
            Table.onMessage('RoundResult', { round_number = 1, ['end'] = 'END_WALL_EXHAUSTED', winner = -1, from_seat = -1, hand_name = '', points = 0, seats = {} })
            local after = Result.shown and 'result shown' or 'no result'
            -- The table's node died after the next round began; the table's new node sends its snapshot.
            Table.enter(snapshot({ 0x04, 0x05, 0x06, 0x14, 0x15, 0x16, 0x24, 0x25, 0x26, 0x32, 0x32, 0x33, 0x34 }, { 0x19 }, 2))
            Table.onMessage('TileDiscarded', { seat = 1, tile = 0x29 })
            local mine, right = Board.scene.seats[0], Board.scene.seats[1]
            return string.format('%s, then %s; closes %d, hand %d starting %02x, right discards %d', after, Result.shown and 'result shown' or 'no result',
                Board.closes, #mine.hand, mine.hand[1].code, #right.discards)
            """);

        Assert.Equal("result shown, then no result; closes 0, hand 13 starting 04, right discards 2", result);
    }

    [Fact]
    public void A_waiting_tile_analysis_that_answers_after_the_hand_changed_marks_nothing()
    {
        var result = _scripts.RunOne("""
            local turn = { prompt_id = 3, time_left_ms = 10000, tile = 0, from_seat = -1, options = { { kind = 'ACTION_DISCARD', tile = 0 } } }
            local hand = { 0x01, 0x02, 0x03, 0x11, 0x12, 0x13, 0x21, 0x22, 0x23, 0x31, 0x31, 0x35, 0x36, 0x37 }
            Table.enter(snapshot(hand, {}, 1, turn))
            Ting.asked[1]({ [0x37] = { { card = 0x36, remain = 3, huType = 1 } } })
            local answered = marked()
            -- The next turn's analysis is still on its way when the rejoin's snapshot brings another hand.
            Table.enter(snapshot(hand, {}, 1, turn))
            Table.enter(snapshot({ 0x04, 0x05, 0x06, 0x14, 0x15, 0x16, 0x24, 0x25, 0x26, 0x32, 0x32, 0x33, 0x37 }, {}, 2))
            Ting.asked[2]({ [0x37] = { { card = 0x36, remain = 3, huType = 1 } } })
            return string.format('%d asked; marked %s, then %s', #Ting.asked, answered, marked())
            """);

        Assert.Equal("2 asked; marked 37, then none", result);
    }
}
