-- A recorded round (a decoded mahjong.RoundRecord) played back through table.State: for each seat
-- the messages it was told at the table, built from the record's events (a deal names every
-- hand, a draw its tile: each seat is told only its own), so every seat's state is exactly the
-- one it had in play. A pure module like table.State: no host types, no time, no drawing.
local State = require 'table.State'

local Replay = {}

--- The message seat `seat` was sent for recorded event `e`: its name and body, or nil.
function Replay.messageFor(record, e, seat)
    if e.deal then
        local hand = e.deal.hands[seat + 1]
        return 'RoundStarted', { round_number = record.round_number, dealer = record.dealer, wildcard = record.wildcard,
            wall_remaining = e.deal.wall_remaining, hand = hand and hand.tiles or {} }
    elseif e.draw then
        local d = e.draw
        return 'TileDrawn', { seat = d.seat, tile = d.seat == seat and d.tile or 0, wall_remaining = d.wall_remaining }
    elseif e.discard then
        return 'TileDiscarded', e.discard
    elseif e.meld then
        return 'MeldDeclared', e.meld
    elseif e.result then
        return 'RoundResult', e.result
    end
end

--- Seat `seat`'s state before the round's first event: the seats as they sat down.
local function seated(record, seat)
    local s = State.new()
    s.mySeat, s.ruleSet, s.round, s.dealer, s.wild = seat, record.rule_set, record.round_number, record.dealer, record.wildcard or 0
    for _, v in ipairs(record.seats) do
        local target = s.seats[v.seat]
        target.nickname, target.score, target.is_bot = v.nickname, v.score, v.is_bot
    end
    return s
end

--- Applies event `i` to every seat's state; the viewed seat's change is kept as the last change.
local function apply(r, i)
    local e = r.record.events[i]
    for seat = 0, 3 do
        local name, body = Replay.messageFor(r.record, e, seat)
        local _, change = State.apply(r.states[seat], name, body)
        if seat == r.seat then r.change = change end
    end
    r.step = i
end

--- A replay of `record` viewed from seat `seat` (default 0), before its first event.
function Replay.new(record, seat)
    local r = { record = record, seat = seat or 0, count = #record.events }
    return Replay.seek(r, 0)
end

--- Every seat's state after the first `n` events (clamped to the record).
function Replay.seek(r, n)
    n = math.max(0, math.min(r.count, n))
    r.states, r.step, r.change = {}, 0, nil
    for seat = 0, 3 do r.states[seat] = seated(r.record, seat) end
    for i = 1, n do apply(r, i) end
    return r
end

--- One event on; false at the end.
function Replay.forward(r)
    if r.step >= r.count then return false end
    apply(r, r.step + 1)
    return true
end

--- One event back (played again from the start: states are only ever built forwards); false at the start.
function Replay.back(r)
    if r.step <= 0 then return false end
    Replay.seek(r, r.step - 1)
    return true
end

--- Views the round from seat `seat`: its state becomes the table's, the others show their hands beside it.
function Replay.view(r, seat)
    r.seat = seat % 4
    r.change = nil
end

--- The viewed seat's state.
function Replay.state(r) return r.states[r.seat] end

function Replay.atEnd(r) return r.step >= r.count end

--- The recorded pause before the next event, in seconds, kept between `least` and `most`.
function Replay.pause(r, least, most)
    local events = r.record.events
    if r.step >= r.count or r.step < 1 then return least end
    local ms = events[r.step + 1].at_ms - events[r.step].at_ms
    return math.max(least, math.min(most, ms / 1000))
end

--- Event `i`'s discard when it is one of the viewed seat's: the tile, the hand before it (with the
--- drawn tile) and the state before it; nil otherwise.
function Replay.discardAt(r, i)
    local e = r.record.events[i]
    if not (e and e.discard and e.discard.seat == r.seat) then return nil end
    local before = Replay.seek({ record = r.record, seat = r.seat, count = r.count }, i - 1).states[r.seat]
    return { tile = e.discard.tile, state = before }
end

return Replay
