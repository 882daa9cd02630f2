namespace Client.Tests.Scripts;

/// <summary>
/// table.State, the round as a seat sees it, fed the game messages of the rounds the server's own
/// round tests play (the same hands and claims), as decoded tables.
/// </summary>
public sealed class TableStateTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public TableStateTests()
    {
        _scripts.Run(ScriptTiles.Helpers);
        _scripts.Run("""
            State = require 'table.State'
            local function names(list) local o = {} for i, c in ipairs(list) do o[i] = string.format('%02x', c) end return table.concat(o, ' ') end
            function summary(s)
                local seats = {}
                for v = 0, 3 do
                    local seat = s.seats[v]
                    local melds = {}
                    for i, m in ipairs(seat.melds) do melds[i] = m.kind:sub(6):lower() .. ':' .. string.format('%02x', m.tiles[1]) end
                    seats[#seats + 1] = string.format('%d[%d|%s|%s]', v, seat.hand_count, table.concat(melds, ','), names(seat.discards))
                end
                table.sort(s.hand)
                return string.format('hand %s drawn %s | %s | turn %s wall %d %s', names(s.hand), s.drawn and string.format('%02x', s.drawn) or '-',
                    table.concat(seats, ' '), tostring(s.current), s.wall, s.phase)
            end
            function play(state, events)
                local changes = {}
                for _, e in ipairs(events) do
                    local _, change = State.apply(state, e[1], e[2])
                    changes[#changes + 1] = change and change.kind or 'none'
                end
                return summary(state) .. ' | ' .. table.concat(changes, ',')
            end
            function started(seat, hand, wall)
                local s = State.new()
                s.mySeat = seat
                State.apply(s, 'RoundStarted', { round_number = 1, dealer = 0, wildcard = 0, wall_remaining = wall or 83, hand = T(hand) })
                return s
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    public static TheoryData<string, string, string> Rounds => new()
    {
        {
            // Seat 1 pongs 9s from seat 0 and later draws the last 9s (the server's pong-then-kong round).
            "started(1, '99s 123p 456p 789p 1z 2z')",
            """
            { 'TileDrawn', { seat = 0, tile = 0, wall_remaining = 83 } },
            { 'TileDiscarded', { seat = 0, tile = t('9s') } },
            { 'ActionPrompt', { prompt_id = 2, tile = t('9s'), from_seat = 0, options = { { kind = 'ACTION_PONG', tile = t('9s') }, { kind = 'ACTION_PASS', tile = 0 } } } },
            { 'MeldDeclared', { seat = 1, meld = { kind = 'MELD_PONG', tiles = T('999s'), from_seat = 0 } } },
            { 'TileDiscarded', { seat = 1, tile = t('1z') } },
            { 'TileDrawn', { seat = 2, tile = 0, wall_remaining = 82 } },
            { 'TileDiscarded', { seat = 2, tile = t('5z') } },
            { 'TileDrawn', { seat = 3, tile = 0, wall_remaining = 81 } },
            { 'TileDiscarded', { seat = 3, tile = t('6z') } },
            { 'TileDrawn', { seat = 0, tile = 0, wall_remaining = 80 } },
            { 'TileDiscarded', { seat = 0, tile = t('7z') } },
            { 'TileDrawn', { seat = 1, tile = t('9s'), wall_remaining = 79 } },
            { 'MeldDeclared', { seat = 1, meld = { kind = 'MELD_ADDED_KONG', tiles = T('9999s'), from_seat = 1 } } },
            { 'TileDrawn', { seat = 1, tile = t('3z'), wall_remaining = 78 } },
            """,
            "hand 21 22 23 24 25 26 27 28 29 32 33 drawn 33 | 0[13||37] 1[11|added_kong:19|31] 2[13||35] 3[13||36] | turn 1 wall 78 PHASE_TURN"
                + " | draw,discard,prompt,meld,discard,draw,discard,draw,discard,draw,discard,draw,meld,draw"
        },
        {
            // Seat 1 takes the 9s seat 0 discards with an exposed kong and draws a replacement.
            "started(1, '999s 123p 456p 11z 22z')",
            """
            { 'TileDrawn', { seat = 0, tile = 0, wall_remaining = 83 } },
            { 'TileDiscarded', { seat = 0, tile = t('9s') } },
            { 'MeldDeclared', { seat = 1, meld = { kind = 'MELD_EXPOSED_KONG', tiles = T('9999s'), from_seat = 0 } } },
            { 'TileDrawn', { seat = 1, tile = t('5z'), wall_remaining = 82 } },
            """,
            "hand 21 22 23 24 25 26 31 31 32 32 35 drawn 35 | 0[13||] 1[11|exposed_kong:19|] 2[13||] 3[13||] | turn 1 wall 82 PHASE_TURN | draw,discard,meld,draw"
        },
        {
            // The dealer declares a concealed kong of 1m on its first turn.
            "started(0, '1111m 234m 567p 99s 1z')",
            """
            { 'TileDrawn', { seat = 0, tile = t('5z'), wall_remaining = 83 } },
            { 'MeldDeclared', { seat = 0, meld = { kind = 'MELD_CONCEALED_KONG', tiles = T('1111m'), from_seat = 0 } } },
            { 'TileDrawn', { seat = 0, tile = t('6z'), wall_remaining = 82 } },
            """,
            "hand 02 03 04 19 19 25 26 27 31 35 36 drawn 36 | 0[11|concealed_kong:01|] 1[13||] 2[13||] 3[13||] | turn 0 wall 82 PHASE_TURN | draw,meld,draw"
        },
        {
            // Seat 1 wins on seat 0's 9s: the result keeps the totals; nothing is pending.
            "started(1, '123s 456s 78s 111z 22z')",
            """
            { 'TileDrawn', { seat = 0, tile = 0, wall_remaining = 83 } },
            { 'TileDiscarded', { seat = 0, tile = t('9s') } },
            { 'ActionPrompt', { prompt_id = 2, tile = t('9s'), from_seat = 0, options = { { kind = 'ACTION_WIN', tile = t('9s') }, { kind = 'ACTION_PASS', tile = 0 } } } },
            { 'RoundResult', { round_number = 1, ['end'] = 'END_WIN_ON_DISCARD', winner = 1, from_seat = 0, win_tile = t('9s'), seats = {
                { seat = 0, total_score = -1 }, { seat = 1, total_score = 1 }, { seat = 2, total_score = 0 }, { seat = 3, total_score = 0 } } } },
            { 'Heartbeat', {} },
            """,
            "hand 11 12 13 14 15 16 17 18 31 31 31 32 32 drawn - | 0[13||19] 1[13||] 2[13||] 3[13||] | turn 0 wall 83 PHASE_ROUND_OVER | draw,discard,prompt,result,none"
        },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_round_s_messages_give_the_table_as_the_seat_sees_it(string start, string events, string expected)
    {
        var result = _scripts.RunOne($"return play({start}, {{ {events} }})");

        Assert.Equal(expected, result);
    }

    [Fact]
    public void A_snapshot_restores_the_table_and_the_round_goes_on_from_it()
    {
        var result = _scripts.RunOne("""
            local seats = {}
            for v = 0, 3 do
                seats[v + 1] = { seat = v, nickname = 'p' .. v, score = v, hand_count = v == 1 and 10 or 13, connected = true, is_bot = v ~= 2,
                    melds = v == 1 and { { kind = 'MELD_PONG', tiles = T('999s'), from_seat = 0 } } or {}, discards = v == 0 and T('7z') or {} }
            end
            local s = State.fromSnapshot({ table_id = 3, rule_set = 'standard', round_number = 2, phase = 'PHASE_TURN', your_seat = 2, dealer = 0,
                current_seat = 1, wildcard = 0, wall_remaining = 60, seats = seats, hand = T('123m 456m 789m 1234p'), drawn_tile = 0 })
            return play(s, {
                { 'TileDiscarded', { seat = 1, tile = t('2z') } },
                { 'TileDrawn', { seat = 2, tile = t('5p'), wall_remaining = 59 } },
                { 'TileDiscarded', { seat = 2, tile = t('1m') } },
            })
            """);

        Assert.Equal(
            "hand 02 03 04 05 06 07 08 09 21 22 23 24 25 drawn - | 0[13||37] 1[9|pong:19|32] 2[13||01] 3[13||] | turn 2 wall 59 PHASE_CLAIMS | discard,draw,discard",
            result);
    }
}
