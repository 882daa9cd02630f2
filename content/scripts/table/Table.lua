-- The table: the round as this seat sees it (table.State, from the join snapshot and the round's
-- messages), on the retained 3D board (table.Board: the hand sorted, click a tile to discard;
-- discards and melds of all seats; the turn lamp; the wild tile marked; each discard that leaves
-- a waiting hand highlighted, hover lists what it waits for; the discard on offer highlighted)
-- under the window's HUD (seats, wall count, round and wild tile, claim buttons with the claimed
-- tile and a countdown; hold to talk, and the marks of other seats' voice clips; quick chat over
-- the plates, table.Chat). Every change is
-- also an event of the table's event stream (util.events). Autoplay answers every prompt with the
-- bots' heuristic.
local Log = CS.Mirel.Log
local Time = CS.Engine.Loop.Time
local Screen = CS.Engine.Platform.Screen
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local tiles = require 'util.tiles'
local sound = require 'util.sound'
local settings = require 'util.settings'
local timer = require 'util.timer'
local shots = require 'util.shots'
local events = require 'util.events'
local Ting = require 'table.Ting'
local AutoPlayer = require 'table.AutoPlayer'
local Board = require 'table.Board'
local Voice = require 'table.Voice'
local Chat = require 'table.Chat'
local Claims = require 'table.Claims'
local Hud = require 'table.Hud'
local State = require 'table.State'
local Menu = require 'table.Menu'
local CallOut = require 'table.CallOut'
local WinFx = require 'table.WinFx'

local Table = Windows.register('Table', {})

local state = State.new()
local ting             -- discard code -> waits, while this seat's turn has been analysed
local tingAsked = 0    -- the latest analysis asked for: an earlier one's late answer is of another hand
local deadline         -- when the current prompt runs out (real time)
local shownLeft        -- the countdown's last shown second
local texts = {}       -- path -> the text the HUD label shows, so unchanged labels are left alone
local isOpen = false   -- whether the window is open (its hooks say so)
local modeText = ''    -- the autoplay note, read when the window opens
local claimsShownFor   -- the prompt the claim buttons show
local lastChange       -- the change of the last game message (a draw lets the drawn tile glide in)

local function session() return require 'lobby.Session' end

local function viewOf(seat) return (seat - state.mySeat) % 4 end

local function isMyTurnPrompt() return State.isTurn(state) end

local function setOnce(c, path, text, set)
    if texts[path] == text then return end
    texts[path] = text
    set(c, path, text)
end

local function setText(c, path, text) setOnce(c, path, text, Widgets.setText) end

-- Drawing ---------------------------------------------------------------------------------------

local SEAT_WINDS = { '东', '南', '西', '北' }
local SIDES = { [0] = '自己 you', '下家 right', '对家 across', '上家 left' }

local function drawSeats(c)
    for s = 0, 3 do
        local seat = state.seats[s]
        local wind = SEAT_WINDS[((s - state.dealer) % 4) + 1]
        local who = seat.nickname ~= '' and seat.nickname or ('座位 Seat ' .. s)
        local flags = (seat.is_bot and ' (电脑 bot)' or '') .. (seat.connected and '' or ' (离线 away)')
        setText(c, 'Seats/Seat' .. viewOf(s), '[' .. wind .. '] ' .. who .. flags .. '\n积分 Pts ' .. tostring(seat.score) .. '  手牌 Tiles ' .. seat.hand_count)
    end
end

local function drawCompass(c)
    setOnce(c, 'Compass/Wall', tostring(state.wall or 0), Widgets.setDigits)
    local round = '第 ' .. (state.round or 0) .. ' 局 Round ' .. (state.round or 0)
    setText(c, 'Compass/Wild', state.wild ~= 0 and (round .. '   百搭 Wild ' .. tiles.name(state.wild)) or round)
end

local function discardTile(code)
    local p = state.prompt
    if not (p and isMyTurnPrompt()) then return end
    Log.Info('Table: I discard ' .. tiles.name(code))
    events.emit('answer', { kind = 'ACTION_DISCARD', tile = code })
    state.prompt = nil
    session().sendGame('PlayerAction', { prompt_id = p.prompt_id, kind = 'ACTION_DISCARD', tile = code })
    setText(Table.controller, 'TingInfo', '')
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
    local looks = {}
    for i, code in ipairs(sorted) do
        local waits = ting and ting[code]
        looks[i] = {
            code = code,
            wild = code == state.wild and state.wild ~= 0,
            marked = waits ~= nil,
            apart = drawnIndex ~= nil and i == #sorted,
            onClick = function() sound.click(); discardTile(code) end,
            onHover = function(hovered)
                if Table.controller ~= c then return end
                local text = (hovered and waits) and Ting.describe(code, waits) or ''
                if text ~= '' then Log.Info('Table: hover ' .. text) end
                setText(c, 'TingInfo', text)
            end,
        }
    end
    return looks
end

local function drawBoard(c)
    local scene = { seats = {}, wild = state.wild ~= 0 and state.wild or nil, turn = state.current and viewOf(state.current) or nil,
        drew = lastChange and lastChange.kind == 'draw' and viewOf(lastChange.seat) or nil }
    local offered = state.lastDiscard
    for s = 0, 3 do
        local seat = state.seats[s]
        local v = viewOf(s)
        scene.seats[v] = { discards = seat.discards, melds = seat.melds, count = seat.hand_count, hand = v == 0 and handSpecs(c) or nil,
            lastDiscard = offered ~= nil and offered.seat == s }
    end
    Board.draw(scene)
end

--- The prompt's words beside the claim buttons: the tile on offer and whose discard it is.
local function promptText(p)
    if isMyTurnPrompt() then return nil end
    return '可以要 Claim ' .. tiles.name(p.tile) .. ' ← ' .. SIDES[viewOf(p.from_seat)]
end

local function drawClaims(c)
    local p = state.prompt
    if claimsShownFor == p then return end
    claimsShownFor = p
    Claims.show(c, p, function(prompt, option) Table.answer(prompt, option) end)
    if p and not isMyTurnPrompt() then setText(c, 'Info', promptText(p)) end
end

local function redraw()
    local c = Table.controller
    if not (c and isOpen) then return end
    drawSeats(c)
    drawCompass(c)
    drawBoard(c)
    drawClaims(c)
    if not state.prompt then setText(c, 'Info', '') end
    setText(c, 'Mode', modeText)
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

local function ruleInfo()
    for _, r in ipairs(session().ruleSets or {}) do
        if r.id == state.ruleSet then return r end
    end
end

function Table:init(c)
    designed, anchoredTo, texts, claimsShownFor = nil, nil, {}, nil
    Voice.init(c)
    Chat.init(c, function(view) return state.seats[(view + state.mySeat) % 4].player_id end)
    Menu.init(c, {
        ruleSet = function() return state.ruleSet end,
        ruleInfo = ruleInfo,
        leave = function() Log.Info('Table: leaving the table'); session().leaveTable() end,
        settings = function() require('lobby.Settings').show() end,
    })
end

function Table:open(c)
    texts, claimsShownFor, isOpen = {}, nil, true
    Voice.clear(c)
    Chat.clear(c)
    Menu.close(c)
    modeText = settings.autoPlay() and '自动 Autoplay' or ''
    anchor(c)
    redraw()
end

function Table:close()
    isOpen = false
    Board.close()
    WinFx.close()
end

function Table:update()
    local p, c = state.prompt, self.controller
    if c then anchor(c) end
    if not (p and c and deadline) then return end
    local left = math.max(0, math.ceil(deadline - Time.realtimeSinceStartup))
    if left ~= shownLeft then
        shownLeft = left
        setText(c, 'Claims/Countdown', tostring(left))
        if isMyTurnPrompt() then setText(c, 'Info', '请出牌 Your turn  ' .. left) end
    end
end

-- Acting ----------------------------------------------------------------------------------------

--- Answers prompt `p` with `option`; an answer to a prompt that is no longer the current one is dropped.
function Table.answer(p, option)
    if not p or p ~= state.prompt then return end
    state.prompt = nil
    Log.Info('Table: I answer ' .. option.kind .. ' ' .. tiles.name(option.tile))
    events.emit('answer', { kind = option.kind, tile = option.tile })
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
            if settings.autoPlayClaims() or State.promptIsTurn(prompt) then
                Table.answer(prompt, choice)
            else
                Log.Info('Autoplay: the claim is the player\'s; it would be ' .. choice.kind)
            end
        elseif settings.autoPlayDiscard() then
            discardTile(choice.tile)
        else
            Log.Info('Autoplay: the discard is the player\'s; it would be ' .. tiles.name(choice.tile))
        end
    end)
end

--- Drops the analysis shown and any still to come: the hand it was of has changed.
local function forgetTing()
    ting = nil
    tingAsked = tingAsked + 1
end

local function analyse()
    forgetTing()
    local asked = tingAsked
    local mine = me()
    Ting.analyseLater(state.wild, state.hand, Ting.unseen(state.hand, state.seats), mine.melds, function(result)
        if asked ~= tingAsked then return end
        ting = result
        if result then
            local n = 0
            for _ in pairs(result) do n = n + 1 end
            Log.Info('Table: ' .. n .. ' discards leave a waiting hand')
        end
        redraw()
    end)
end

-- Messages --------------------------------------------------------------------------------------

local function onPrompt(p)
    deadline = Time.realtimeSinceStartup + p.time_left_ms / 1000
    shownLeft = nil
    local kinds = {}
    for _, o in ipairs(p.options) do kinds[#kinds + 1] = o.kind .. ':' .. tiles.name(o.tile) end
    Log.Info('Table: prompt ' .. p.prompt_id .. ' ' .. table.concat(kinds, ' '))
    local options = {}
    for i, o in ipairs(p.options) do options[i] = o.kind end
    events.emit('prompt', { id = p.prompt_id, options = options, tile = p.tile, from = p.from_seat })
    if isMyTurnPrompt() then analyse() elseif not Menu.isOpen() then shots.take('claim', 0.1) end
    autoAnswer(p)
end

-- What each change of the state says in the log, the event stream and the speakers.
local announce = {}

function announce.round(change)
    Log.Info('Table: round ' .. state.round .. ' started, dealer ' .. state.dealer .. ', wild ' .. tiles.name(state.wild))
    events.emit('round', { round = state.round, dealer = state.dealer, wild = state.wild, hand = state.hand })
    forgetTing()
    require('table.Result').hide()
end

function announce.draw(change)
    if change.tile ~= 0 then Log.Info('Table: I draw ' .. tiles.name(change.tile)) end
    events.emit('draw', { seat = change.seat, tile = change.tile, wall = state.wall })
end

function announce.discard(change)
    if change.seat == state.mySeat then
        forgetTing()
        local n = #state.seats[change.seat].discards
        if n == 4 then shots.take('table', 0.3) end
        if n == 2 and settings.screenshots() then
            -- The menu's picture for the visual tests: shown for a moment, the round going on beneath.
            Menu.open(Table.controller)
            shots.take('menu', 0.3)
            timer.after(0.8, function() if isOpen then Menu.close(Table.controller) end end)
        end
    end
    Log.Info('Table: turn seat ' .. change.seat .. ' discards ' .. tiles.name(change.tile) .. ', wall ' .. tostring(state.wall))
    events.emit('discard', { seat = change.seat, tile = change.tile, wall = state.wall })
    sound.tile()
end

function announce.prompt() onPrompt(state.prompt) end

function announce.meld(change)
    Log.Info('Table: seat ' .. change.seat .. ' declares ' .. change.meld .. ' of ' .. tiles.name(change.tile))
    events.emit('meld', { seat = change.seat, kind = change.meld, tile = change.tile })
end

function announce.result(change)
    local m = state.result
    Log.Info('Table: round result: end ' .. m['end'] .. ', winner ' .. m.winner .. ', ' .. m.hand_name .. ', ' .. m.points .. ' points')
    local totals = {}
    for _, s in ipairs(m.seats) do totals[#totals + 1] = s.total_score end
    events.emit('result', { round = m.round_number, ['end'] = m['end'], winner = m.winner, from = m.from_seat, hand = m.hand_name, points = m.points, totals = totals })
end

function announce.seat(change)
    local seat = state.seats[change.seat]
    events.emit('seat', { seat = change.seat, connected = seat.connected, bot = seat.is_bot })
end

function announce.rejected(change)
    Log.Warning('Table: action rejected: ' .. change.message)
    events.emit('rejected', { message = change.message })
end

--- A game message other than the join reply.
function Table.onMessage(name, body)
    if name == 'VoiceClipNotice' then
        -- Not part of the round's state: another seat posted a voice clip.
        if Table.controller then Voice.clipPosted(Table.controller, viewOf(body.seat), body.url) end
        return
    elseif name == 'QuickChatNotice' then
        if Table.controller then Chat.notice(Table.controller, viewOf(body.seat), state.seats[body.seat].player_id, body) end
        return
    elseif name == 'QuickChatRejected' then
        if Table.controller then Chat.rejected(Table.controller, body) end
        return
    end
    local _, change = State.apply(state, name, body)
    if not change then
        Log.Info('Table: ' .. name)
        return
    end
    announce[change.kind](change)
    lastChange = change
    redraw()
    if isOpen then CallOut.show(Table.controller, change, not Menu.isOpen()) end
    WinFx.onChange(change, state)
    if change.kind == 'result' then
        -- A won round is seen with its bolt for a moment before the result window covers it.
        local shown = state.result
        local function show() if state.result == shown then require('table.Result').show(shown, state) end end
        if WinFx.isWin(change) then timer.after(WinFx.SHOW_SECONDS, show) else show() end
    end
end

--- The join reply's snapshot (also after a rejoin, or when the table moved to another server): the
--- whole table as this seat may see it.
function Table.enter(snapshot)
    state = State.fromSnapshot(snapshot)
    lastChange = nil
    forgetTing()
    deadline, shownLeft, claimsShownFor = nil, nil, nil
    Log.Info('Table: seated at table ' .. tostring(state.tableId) .. ' (' .. state.ruleSet .. ') as seat ' .. state.mySeat ..
        ', round ' .. state.round .. ', ' .. #state.hand .. ' tiles in hand')
    events.emit('seated', { table = state.tableId, rules = state.ruleSet, seat = state.mySeat, round = state.round, hand = state.hand, phase = state.phase })
    for _, name in ipairs({ 'Lobby', 'Login' }) do Windows.close(name) end
    sound.tableMusic()
    -- After a rejoin the window is still open: opening it again would run its close hook, which
    -- puts the board away.
    if not isOpen then Windows.open('Table') end
    Board.open()
    WinFx.open(Board.camera)
    if state.prompt then onPrompt(state.prompt) end
    -- A snapshot may come on a connection that stayed (its table moved to another server) after
    -- the round shown in the result window has given way to the next.
    if state.result then require('table.Result').show(state.result, state) else require('table.Result').hide() end
    redraw()
end

return Table
