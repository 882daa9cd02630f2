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
        _scripts.StubInert("ui.Widgets", "util.sound", "util.timer", "util.shots", "table.Ting", "table.AutoPlayer", "table.Result", "lobby.Session");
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
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void After_a_rejoin_the_board_shows_the_new_snapshot_and_the_round_goes_on_on_it()
    {
        var result = _scripts.RunOne("""
            local Table = require 'table.Table'
            local Board = require 'table.Board'
            local function seats(handCount, discards)
                local list = {}
                for s = 0, 3 do
                    list[#list + 1] = { seat = s, nickname = 'p' .. s, score = 0, hand_count = handCount, melds = {}, discards = s == 1 and discards or {}, connected = true, is_bot = s ~= 0 }
                end
                return list
            end
            local function snapshot(hand, discards)
                return { table_id = 7, rule_set = 'standard', round_number = 1, phase = 'PHASE_TURN', your_seat = 0, dealer = 0,
                    current_seat = 1, wildcard = 0, wall_remaining = 80, seats = seats(#hand, discards), hand = hand, drawn_tile = 0 }
            end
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
}
