-- The round as this seat sees it, from the join snapshot and the round's messages: a pure
-- reducer (no host types, no time, no drawing). State.apply takes a state and one game message
-- and returns the state with what the message changed, for the table to show and announce.
local State = {}

local FROM_HAND = { MELD_PONG = 2, MELD_EXPOSED_KONG = 3, MELD_CONCEALED_KONG = 4, MELD_ADDED_KONG = 1 }

local function newSeat(seat)
    return { seat = seat, nickname = '', score = 0, hand_count = 0, melds = {}, discards = {}, connected = true, is_bot = false, player_id = 0 }
end

local function copyList(list)
    local out = {}
    for i, v in ipairs(list or {}) do out[i] = v end
    return out
end

local function copyMeld(m)
    return { kind = m.kind, tiles = copyList(m.tiles), from_seat = m.from_seat }
end

--- An empty table: four seats, nothing dealt.
function State.new()
    local s = { seats = {}, hand = {}, mySeat = 0, dealer = 0, wild = 0, wall = 0, round = 0, phase = 'PHASE_WAITING' }
    for seat = 0, 3 do s.seats[seat] = newSeat(seat) end
    return s
end

--- The state of a join reply's snapshot (also after a rejoin).
function State.fromSnapshot(snap)
    local s = State.new()
    s.tableId, s.ruleSet, s.round, s.phase = snap.table_id, snap.rule_set, snap.round_number, snap.phase
    s.mySeat, s.dealer, s.current = snap.your_seat, snap.dealer, snap.current_seat
    s.wild, s.wall = snap.wildcard or 0, snap.wall_remaining or 0
    for _, v in ipairs(snap.seats or {}) do
        local melds = {}
        for i, m in ipairs(v.melds or {}) do melds[i] = copyMeld(m) end
        s.seats[v.seat] = { seat = v.seat, nickname = v.nickname, score = v.score, hand_count = v.hand_count, melds = melds,
            discards = copyList(v.discards), connected = v.connected, is_bot = v.is_bot, player_id = v.player_id }
    end
    s.hand = copyList(snap.hand)
    s.drawn = (snap.drawn_tile or 0) ~= 0 and snap.drawn_tile or nil
    if snap.last_discard and snap.last_discard ~= 0 then s.lastDiscard = { seat = snap.last_discard_seat, tile = snap.last_discard } end
    if snap.prompt and snap.prompt.prompt_id ~= 0 then s.prompt = snap.prompt end
    if s.phase == 'PHASE_ROUND_OVER' then s.result = snap.last_result end
    return s
end

local function removeFromHand(s, code, count)
    for _ = 1, count do
        for i, c in ipairs(s.hand) do
            if c == code then table.remove(s.hand, i) break end
        end
    end
end

local reducers = {}

function reducers.RoundStarted(s, m)
    local keep = s.seats
    local hands = s.hand
    for seat = 0, 3 do
        local old = keep[seat]
        local fresh = newSeat(seat)
        fresh.nickname, fresh.score, fresh.is_bot, fresh.connected = old.nickname, old.score, old.is_bot, old.connected
        fresh.player_id = old.player_id
        fresh.hand_count = 13
        s.seats[seat] = fresh
    end
    s.round, s.dealer, s.wild, s.wall = m.round_number, m.dealer, m.wildcard or 0, m.wall_remaining
    s.current, s.phase = m.dealer, 'PHASE_TURN'
    s.hand = copyList(m.hand)
    s.drawn, s.prompt, s.lastDiscard, s.result = nil, nil, nil, nil
    return { kind = 'round', previous = hands }
end

function reducers.TileDrawn(s, m)
    s.current, s.wall, s.phase = m.seat, m.wall_remaining, 'PHASE_TURN'
    s.lastDiscard = nil
    local seat = s.seats[m.seat]
    seat.hand_count = seat.hand_count + 1
    if m.seat == s.mySeat and m.tile ~= 0 then
        s.hand[#s.hand + 1] = m.tile
        s.drawn = m.tile
    end
    return { kind = 'draw', seat = m.seat, tile = m.seat == s.mySeat and m.tile or 0 }
end

function reducers.TileDiscarded(s, m)
    local seat = s.seats[m.seat]
    seat.discards[#seat.discards + 1] = m.tile
    seat.hand_count = seat.hand_count - 1
    s.lastDiscard, s.phase = { seat = m.seat, tile = m.tile }, 'PHASE_CLAIMS'
    if m.seat == s.mySeat then
        removeFromHand(s, m.tile, 1)
        s.drawn, s.prompt = nil, nil
    end
    return { kind = 'discard', seat = m.seat, tile = m.tile }
end

function reducers.ActionPrompt(s, m)
    s.prompt = m
    return { kind = 'prompt' }
end

function reducers.MeldDeclared(s, m)
    local seat, meld = s.seats[m.seat], copyMeld(m.meld)
    local code = meld.tiles[1]
    if meld.kind == 'MELD_ADDED_KONG' then
        for i, old in ipairs(seat.melds) do
            if old.kind == 'MELD_PONG' and old.tiles[1] == code then table.remove(seat.melds, i) break end
        end
    end
    if meld.kind == 'MELD_PONG' or meld.kind == 'MELD_EXPOSED_KONG' then
        local from = s.seats[meld.from_seat]
        if from and from.discards[#from.discards] == code then table.remove(from.discards) end
        s.current, s.phase = m.seat, 'PHASE_TURN'
    end
    s.lastDiscard = nil
    seat.melds[#seat.melds + 1] = meld
    local fromHand = FROM_HAND[meld.kind] or 0
    seat.hand_count = seat.hand_count - fromHand
    if m.seat == s.mySeat then
        removeFromHand(s, code, fromHand)
        s.prompt = nil
    end
    return { kind = 'meld', seat = m.seat, meld = meld.kind, tile = code }
end

function reducers.RoundResult(s, m)
    s.prompt, s.phase, s.result, s.lastDiscard = nil, 'PHASE_ROUND_OVER', m, nil
    for _, r in ipairs(m.seats or {}) do
        if s.seats[r.seat] then s.seats[r.seat].score = r.total_score end
    end
    local won = m.winner >= 0 and m['end'] ~= 'END_WALL_EXHAUSTED'
    return { kind = 'result', winner = won and m.winner or nil, selfDrawn = m['end'] == 'END_SELF_DRAWN' }
end

function reducers.SeatChanged(s, m)
    local v = m.seat
    local seat = s.seats[v.seat]
    seat.nickname, seat.score, seat.is_bot, seat.connected = v.nickname, v.score, v.is_bot, v.connected
    seat.player_id = v.player_id
    return { kind = 'seat', seat = v.seat }
end

function reducers.ActionRejected(s, m)
    return { kind = 'rejected', message = m.message }
end

--- Applies game message `name` (its decoded body `m`) to `s`; returns s and what changed
--- ({ kind = 'draw' | 'discard' | 'meld' | 'prompt' | 'result' | 'round' | 'seat' | 'rejected', ... }),
--- or nil for a message that changes nothing here.
function State.apply(s, name, m)
    local reduce = reducers[name]
    if not reduce then return s, nil end
    return s, reduce(s, m)
end

--- Whether prompt `p` is a turn of this seat's (it offers a discard) rather than a claim on another's discard.
function State.promptIsTurn(p)
    if not p then return false end
    for _, o in ipairs(p.options) do
        if o.kind == 'ACTION_DISCARD' then return true end
    end
    return false
end

--- Whether the current prompt is this seat's turn.
function State.isTurn(s) return State.promptIsTurn(s.prompt) end

return State
