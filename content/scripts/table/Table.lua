-- The table: the round as this seat sees it (from the join snapshot and the round's events), on
-- the 3D board (table.Board: the hand sorted, click a tile to discard; discards and melds of all
-- seats; the turn lamp; the wild tile marked; each discard that leaves a waiting hand
-- highlighted, hover lists what it waits for) under the window's HUD (seats, wall count, claim
-- buttons with a countdown on prompts). Autoplay answers every prompt with the bots' heuristic.
local Log = CS.Mirel.Log
local Time = CS.Engine.Loop.Time
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local tiles = require 'util.tiles'
local sound = require 'util.sound'
local settings = require 'util.settings'
local timer = require 'util.timer'
local shots = require 'util.shots'
local Ting = require 'table.Ting'
local AutoPlayer = require 'table.AutoPlayer'
local Board = require 'table.Board'
local Claims = require 'table.Claims'
local Hud = require 'table.Hud'
local Screen = CS.Engine.Platform.Screen

local Table = Windows.register('Table', {})

local state = {}

local function session() return require 'lobby.Session' end

local function viewOf(seat) return (seat - state.mySeat) % 4 end

local function newSeat(seat)
    return { seat = seat, nickname = '', score = 0, hand_count = 0, melds = {}, discards = {}, connected = true, is_bot = false }
end

local function reset()
    state.seats = {}
    for s = 0, 3 do state.seats[s] = newSeat(s) end
    state.hand = {}
    state.prompt = nil
    state.ting = nil
end

-- Drawing ---------------------------------------------------------------------------------------

local SEAT_WINDS = { '东', '南', '西', '北' }

local function drawSeats(c)
    for s = 0, 3 do
        local seat = state.seats[s]
        local wind = SEAT_WINDS[((s - state.dealer) % 4) + 1]
        local who = seat.nickname ~= '' and seat.nickname or ('座位 Seat ' .. s)
        local flags = (seat.is_bot and ' (电脑 bot)' or '') .. (seat.connected and '' or ' (离线 away)')
        Widgets.setText(c, 'Seats/Seat' .. viewOf(s), '[' .. wind .. '] ' .. who .. flags .. '\n积分 ' .. tostring(seat.score) .. '   手牌 ' .. seat.hand_count)
    end
end

local function drawCompass(c)
    Widgets.setText(c, 'Compass/Wall', tostring(state.wall or 0))
    Widgets.setText(c, 'Compass/Wild', state.wild ~= 0 and ('百搭 ' .. tiles.name(state.wild)) or ('第 ' .. (state.round or 0) .. ' 局'))
end

local function isMyTurnPrompt() return Claims.isTurn(state.prompt) end

local function discardTile(code)
    local p = state.prompt
    if not (p and isMyTurnPrompt()) then return end
    Log.Info('Table: I discard ' .. tiles.name(code))
    state.prompt = nil
    session().sendGame('PlayerAction', { prompt_id = p.prompt_id, kind = 'ACTION_DISCARD', tile = code })
    Widgets.setText(Table.controller, 'TingInfo', '')
end

--- This seat's hand as the board shows it: sorted (the wild tile first), the tile just drawn apart
--- at the right end while it is this seat's turn, each discard that leaves a waiting hand marked.
local function handSpecs(c)
    local sorted = tiles.sorted(state.hand, state.wild)
    local drawnIndex
    if state.drawn and isMyTurnPrompt() then
        for i = #sorted, 1, -1 do
            if sorted[i] == state.drawn then drawnIndex = i break end
        end
        if drawnIndex then table.insert(sorted, table.remove(sorted, drawnIndex)) end
    end
    local specs = {}
    for i, code in ipairs(sorted) do
        local waits = state.ting and state.ting[code]
        specs[i] = {
            code = code,
            wild = code == state.wild and state.wild ~= 0,
            marked = waits ~= nil,
            apart = drawnIndex ~= nil and i == #sorted,
            onClick = function() sound.click(); discardTile(code) end,
            onHover = function(hovered)
                if Table.controller ~= c then return end
                local text = (hovered and waits) and Ting.describe(code, waits) or ''
                if text ~= '' then Log.Info('Table: hover ' .. text) end
                Widgets.setText(c, 'TingInfo', text)
            end,
        }
    end
    return specs
end

local function drawBoard(c)
    local scene = { seats = {}, wild = state.wild ~= 0 and state.wild or nil, turn = state.current and viewOf(state.current) or nil }
    for s = 0, 3 do
        local seat = state.seats[s]
        local v = viewOf(s)
        scene.seats[v] = { discards = seat.discards, melds = seat.melds, count = seat.hand_count, hand = v == 0 and handSpecs(c) or nil }
    end
    Board.draw(scene)
end

local function drawClaims(c)
    Claims.show(c, state.prompt, function(p, option) Table.answer(p, option) end)
end

local function redraw()
    local c = Table.controller
    if not (c and Windows.isOpen('Table')) then return end
    drawSeats(c)
    drawCompass(c)
    drawBoard(c)
    drawClaims(c)
    if not isMyTurnPrompt() then Widgets.setText(c, 'Info', '') end
    Widgets.setText(c, 'Mode', settings.autoPlay() and '自动 Autoplay' or '')
end

-- The HUD items' places in the 1280 × 720 design, read once from the window; and the window size they were last kept to.
local designed, anchoredTo

local function anchor(c)
    local size = Screen.width .. 'x' .. Screen.height
    if anchoredTo == size then return end
    anchoredTo = size
    if not designed then
        designed = {}
        for _, group in ipairs({ { Hud.TOP, true }, { Hud.BOTTOM, false } }) do
            for _, path in ipairs(group[1]) do
                local go = Widgets.object(c, path)
                if go then designed[path] = { go = go, x = go.Transform.LocalPosition.X, y = go.Transform.LocalPosition.Y, top = group[2] } end
            end
        end
    end
    for _, item in pairs(designed) do
        Widgets.moveTo(item.go, item.x, Hud.y(item.y, item.top, Screen.width, Screen.height))
    end
end

function Table:init() designed, anchoredTo = nil, nil end

function Table:open(c)
    anchor(c)
    redraw()
end

function Table:close() Board.close() end

function Table:update()
    local p, c = state.prompt, self.controller
    if c then anchor(c) end
    if not (p and c) then return end
    local left = math.max(0, math.ceil(p.deadline - Time.realtimeSinceStartup))
    if left ~= state.shownLeft then
        state.shownLeft = left
        Widgets.setText(c, 'Claims/Countdown', tostring(left))
        if isMyTurnPrompt() then Widgets.setText(c, 'Info', '请出牌 Your turn  ' .. left) end
    end
end

-- Acting ----------------------------------------------------------------------------------------

--- Answers prompt `p` with `option`; an answer to a prompt that is no longer the current one is dropped.
function Table.answer(p, option)
    if not p or p ~= state.prompt then return end
    state.prompt = nil
    Log.Info('Table: I answer ' .. option.kind .. ' ' .. tiles.name(option.tile))
    if option.kind ~= 'ACTION_PASS' then sound.claim() end
    session().sendGame('PlayerAction', { prompt_id = p.prompt_id, kind = option.kind, tile = option.tile })
    redraw()
end

local function me()
    return { hand = state.hand, melds = state.seats[state.mySeat].melds, seats = state.seats, wild = state.wild }
end

local function autoAnswer(prompt)
    if not settings.autoPlay() then return end
    timer.after(0.25, function()
        if state.prompt ~= prompt then return end
        local choice = AutoPlayer.choose(me(), prompt.options)
        if choice.kind ~= 'ACTION_DISCARD' then
            Table.answer(prompt, choice)
        elseif settings.autoPlayDiscard() then
            discardTile(choice.tile)
        else
            Log.Info('Autoplay: the discard is the player\'s; it would be ' .. tiles.name(choice.tile))
        end
    end)
end

local function analyse()
    state.ting = nil
    local mine = me()
    Ting.analyseLater(state.wild, state.hand, Ting.unseen(state.hand, state.seats), mine.melds, function(result)
        state.ting = result
        if result then
            local n = 0
            for _ in pairs(result) do n = n + 1 end
            Log.Info('Table: ' .. n .. ' discards leave a waiting hand')
        end
        redraw()
    end)
end

-- Messages --------------------------------------------------------------------------------------

local function removeFromHand(code, count)
    for _ = 1, count do
        for i, c in ipairs(state.hand) do
            if c == code then table.remove(state.hand, i) break end
        end
    end
end

local function takeSnapshot(snap)
    reset()
    state.tableId, state.ruleSet, state.round = snap.table_id, snap.rule_set, snap.round_number
    state.mySeat, state.dealer, state.current = snap.your_seat, snap.dealer, snap.current_seat
    state.wild, state.wall = snap.wildcard, snap.wall_remaining
    for _, s in ipairs(snap.seats) do
        state.seats[s.seat] = { seat = s.seat, nickname = s.nickname, score = s.score, hand_count = s.hand_count,
            melds = s.melds, discards = s.discards, connected = s.connected, is_bot = s.is_bot }
    end
    for _, c in ipairs(snap.hand) do state.hand[#state.hand + 1] = c end
    state.drawn = snap.drawn_tile ~= 0 and snap.drawn_tile or nil
end

local function onPrompt(p)
    p.deadline = Time.realtimeSinceStartup + p.time_left_ms / 1000
    state.prompt = p
    state.shownLeft = nil
    local kinds = {}
    for _, o in ipairs(p.options) do kinds[#kinds + 1] = o.kind .. ':' .. tiles.name(o.tile) end
    Log.Info('Table: prompt ' .. p.prompt_id .. ' ' .. table.concat(kinds, ' '))
    if isMyTurnPrompt() then analyse() end
    redraw()
    autoAnswer(p)
end

local handlers = {}

function handlers.RoundStarted(m)
    local keep = state.seats
    reset()
    for s = 0, 3 do
        state.seats[s].nickname, state.seats[s].score = keep[s].nickname, keep[s].score
        state.seats[s].is_bot, state.seats[s].connected = keep[s].is_bot, keep[s].connected
        state.seats[s].hand_count = 13
    end
    state.round, state.dealer, state.wild, state.wall = m.round_number, m.dealer, m.wildcard, m.wall_remaining
    state.current = m.dealer
    for _, c in ipairs(m.hand) do state.hand[#state.hand + 1] = c end
    Log.Info('Table: round ' .. m.round_number .. ' started, dealer ' .. m.dealer .. ', wild ' .. tiles.name(m.wildcard))
    require('table.Result').hide()
    redraw()
end

function handlers.TileDrawn(m)
    state.current, state.wall = m.seat, m.wall_remaining
    state.seats[m.seat].hand_count = state.seats[m.seat].hand_count + 1
    if m.seat == state.mySeat and m.tile ~= 0 then
        state.hand[#state.hand + 1] = m.tile
        state.drawn = m.tile
        Log.Info('Table: I draw ' .. tiles.name(m.tile))
    end
    redraw()
end

function handlers.TileDiscarded(m)
    local seat = state.seats[m.seat]
    seat.discards[#seat.discards + 1] = m.tile
    seat.hand_count = seat.hand_count - 1
    if m.seat == state.mySeat then
        removeFromHand(m.tile, 1)
        state.drawn, state.ting, state.prompt = nil, nil, nil
    end
    if m.seat == state.mySeat and #seat.discards == 4 then shots.take('table', 0.3) end
    Log.Info('Table: turn seat ' .. m.seat .. ' discards ' .. tiles.name(m.tile) .. ', wall ' .. tostring(state.wall))
    sound.tile()
    redraw()
end

function handlers.ActionPrompt(m) onPrompt(m) end

function handlers.MeldDeclared(m)
    local seat, meld = state.seats[m.seat], m.meld
    local code = meld.tiles[1]
    local fromHand = ({ MELD_PONG = 2, MELD_EXPOSED_KONG = 3, MELD_CONCEALED_KONG = 4, MELD_ADDED_KONG = 1 })[meld.kind] or 0
    if meld.kind == 'MELD_ADDED_KONG' then
        for i, old in ipairs(seat.melds) do
            if old.kind == 'MELD_PONG' and old.tiles[1] == code then table.remove(seat.melds, i) break end
        end
    end
    if meld.kind == 'MELD_PONG' or meld.kind == 'MELD_EXPOSED_KONG' then
        local from = state.seats[meld.from_seat]
        if from and from.discards[#from.discards] == code then table.remove(from.discards) end
        state.current = m.seat
    end
    seat.melds[#seat.melds + 1] = meld
    seat.hand_count = seat.hand_count - fromHand
    if m.seat == state.mySeat then removeFromHand(code, fromHand) end
    Log.Info('Table: seat ' .. m.seat .. ' declares ' .. meld.kind .. ' of ' .. tiles.name(code))
    sound.claim()
    redraw()
end

function handlers.RoundResult(m)
    state.prompt = nil
    for _, s in ipairs(m.seats) do
        if state.seats[s.seat] then state.seats[s.seat].score = s.total_score end
    end
    Log.Info('Table: round result: end ' .. m['end'] .. ', winner ' .. m.winner .. ', ' .. m.hand_name .. ', ' .. m.points .. ' points')
    if m.winner >= 0 and m['end'] ~= 'END_WALL_EXHAUSTED' then sound.win() end
    redraw()
    require('table.Result').show(m, state)
end

function handlers.ActionRejected(m)
    Log.Warning('Table: action rejected: ' .. m.message)
end

function handlers.SeatChanged(m)
    local s = m.seat
    local seat = state.seats[s.seat]
    seat.nickname, seat.score, seat.is_bot, seat.connected = s.nickname, s.score, s.is_bot, s.connected
    redraw()
end

--- A game message other than the join reply.
function Table.onMessage(name, body)
    local h = handlers[name]
    if h then h(body) else Log.Info('Table: ' .. name) end
end

--- The join reply's snapshot (also after a rejoin): the whole table as this seat may see it.
function Table.enter(snapshot)
    takeSnapshot(snapshot)
    Log.Info('Table: seated at table ' .. tostring(state.tableId) .. ' (' .. state.ruleSet .. ') as seat ' .. state.mySeat ..
        ', round ' .. state.round .. ', ' .. #state.hand .. ' tiles in hand')
    for _, name in ipairs({ 'Lobby', 'Login' }) do Windows.close(name) end
    sound.tableMusic()
    -- After a rejoin the window is still open: opening it again would run its close hook, which
    -- puts the board away.
    if not Windows.isOpen('Table') then Windows.open('Table') end
    Board.open()
    if snapshot.prompt and snapshot.prompt.prompt_id ~= 0 then onPrompt(snapshot.prompt) end
    if snapshot.phase == 'PHASE_ROUND_OVER' and snapshot.last_result then
        require('table.Result').show(snapshot.last_result, state)
    end
    redraw()
end

return Table
