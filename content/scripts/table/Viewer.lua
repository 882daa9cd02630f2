-- The replay viewer: a recorded round (table.Replay over table.State) on the retained 3D board,
-- every hand shown (the viewed seat's standing, the others lying face up), stepped forward and
-- back or played at the recorded pace (within bounds), from any seat. Beside the viewed seat's
-- latest discard it shows what that discard gave away (table.DiscardReview). The round can be
-- exported to a replay file (table.ReplayFile) and opened again from the records window.
local Log = CS.Mirel.Log
local Application = CS.Engine.Platform.Application
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local tiles = require 'util.tiles'
local sound = require 'util.sound'
local timer = require 'util.timer'
local shots = require 'util.shots'
local Board = require 'table.Board'
local Replay = require 'table.Replay'
local ReplayFile = require 'table.ReplayFile'
local DiscardReview = require 'table.DiscardReview'

local Viewer = Windows.register('Replay', {})

Viewer.PLAY_LEAST, Viewer.PLAY_MOST = 0.3, 1.5   -- seconds between played steps

local SEAT_WINDS = { '东', '南', '西', '北' }

local replay
local playing      -- the timer handle while playing
local reviews = {} -- event index -> its discard review (false: none)
local isOpen = false
local afterOpen    -- what to do once the window is open (the autoplay's review)

local function session() return require 'lobby.Session' end

local function viewOf(seat) return (seat - replay.seat) % 4 end

local function say(text)
    Log.Info('Replay: ' .. (text or ''))
    if Viewer.controller then Widgets.setText(Viewer.controller, 'Message', text) end
end

--- The index of the viewed seat's latest discard up to the current step, or nil.
local function latestDiscard()
    for i = replay.step, 1, -1 do
        local d = replay.record.events[i].discard
        if d and d.seat == replay.seat then return i end
    end
end

--- The review of the discard at event `i`, computed once.
function Viewer.reviewAt(i)
    if reviews[i] == nil then
        local discard = Replay.discardAt(replay, i)
        local ok, review = pcall(function() return discard and DiscardReview.of(discard) end)
        if not ok then Log.Warning('Replay: the discard at step ' .. i .. ' cannot be reviewed: ' .. tostring(review)) end
        reviews[i] = ok and review or false
    end
    return reviews[i] or nil
end

local function handLooks(s, seat)
    local own = replay.states[seat]
    local sorted = tiles.sorted(own.hand, s.wild)
    -- The tile just drawn stands apart at the right end while its seat is on turn.
    local drawnAt
    if own.drawn and s.current == seat and s.phase == 'PHASE_TURN' then
        for i = #sorted, 1, -1 do
            if sorted[i] == own.drawn then drawnAt = i break end
        end
        if drawnAt then table.insert(sorted, table.remove(sorted, drawnAt)) end
    end
    local looks = {}
    for i, code in ipairs(sorted) do
        looks[i] = { code = code, wild = s.wild ~= 0 and code == s.wild, apart = drawnAt ~= nil and i == #sorted }
    end
    return looks, sorted
end

local function drawBoard(s)
    local change = replay.change
    local scene = { seats = {}, wild = s.wild ~= 0 and s.wild or nil, turn = s.current and viewOf(s.current) or nil,
        drew = change and change.kind == 'draw' and viewOf(change.seat) or nil }
    for seat = 0, 3 do
        local v = viewOf(seat)
        local looks, codes = handLooks(s, seat)
        local st = s.seats[seat]
        scene.seats[v] = { discards = st.discards, melds = st.melds, count = st.hand_count,
            hand = v == 0 and looks or nil, open = v ~= 0 and codes or nil,
            lastDiscard = s.lastDiscard ~= nil and s.lastDiscard.seat == seat }
    end
    Board.draw(scene)
end

local function drawHud(c, s)
    for seat = 0, 3 do
        local st = s.seats[seat]
        local who = st.nickname ~= '' and st.nickname or ('座位 Seat ' .. seat)
        Widgets.setText(c, 'Seats/Seat' .. viewOf(seat), '[' .. SEAT_WINDS[((seat - s.dealer) % 4) + 1] .. '] ' .. who .. (st.is_bot and ' (电脑 bot)' or '')
            .. '\n积分 Pts ' .. tostring(st.score) .. '  手牌 Tiles ' .. st.hand_count)
    end
    Widgets.setText(c, 'Compass/Wall', tostring(s.wall or 0))
    local round = '录像 Replay #' .. tostring(replay.record.round_id) .. '  第 ' .. s.round .. ' 局 Round ' .. s.round
    Widgets.setText(c, 'Compass/Wild', s.wild ~= 0 and (round .. '   百搭 Wild ' .. tiles.name(s.wild)) or round)
    Widgets.setText(c, 'Step', '步 Step ' .. replay.step .. ' / ' .. replay.count .. '   视角 Seat ' .. replay.seat)
    Widgets.setText(c, 'PlayButton/Label', playing and '暂停 Pause' or '播放 Play')
    local at = latestDiscard()
    local review = at and Viewer.reviewAt(at)
    Widgets.setActive(c, 'AnalysisPlate', review ~= nil)
    Widgets.setText(c, 'Analysis', review and DiscardReview.describe(review) or '')
end

local function redraw()
    local c = Viewer.controller
    if not (replay and c and isOpen) then return end
    local s = Replay.state(replay)
    drawHud(c, s)
    drawBoard(s)
end

local function stop()
    timer.cancel(playing)
    playing = nil
end

local function playOn()
    playing = timer.after(Replay.pause(replay, Viewer.PLAY_LEAST, Viewer.PLAY_MOST), function()
        if not (isOpen and playing) then return end
        if Replay.forward(replay) and not Replay.atEnd(replay) then playOn() else playing = nil end
        redraw()
    end)
end

function Viewer.forward() stop(); Replay.forward(replay); redraw() end

function Viewer.back() stop(); Replay.back(replay); redraw() end

function Viewer.togglePlay()
    if playing then stop() else playOn() end
    redraw()
end

--- Views the round from the next seat.
function Viewer.nextSeat()
    Replay.view(replay, replay.seat + 1)
    reviews = {}
    redraw()
end

--- Goes to event `n`.
function Viewer.seek(n)
    stop()
    Replay.seek(replay, n)
    redraw()
end

function Viewer.export()
    local name, err = ReplayFile.save(replay.record)
    say(name and ('已导出 Exported to ' .. name) or err)
    return name
end

function Viewer:init(c)
    Widgets.onClick(c, 'BackButton', function() sound.click(); Viewer.back() end)
    Widgets.onClick(c, 'PlayButton', function() sound.click(); Viewer.togglePlay() end)
    Widgets.onClick(c, 'ForwardButton', function() sound.click(); Viewer.forward() end)
    Widgets.onClick(c, 'SeatButton', function() sound.click(); Viewer.nextSeat() end)
    Widgets.onClick(c, 'ExportButton', function() sound.click(); Viewer.export() end)
    Widgets.onClick(c, 'CloseButton', function() sound.click(); require('lobby.Lobby').show() end)
end

function Viewer:open(c)
    isOpen = true
    Widgets.setText(c, 'Message', '')
    redraw()
    if afterOpen then
        local fn = afterOpen
        afterOpen = nil
        fn()
    end
end

function Viewer:close()
    isOpen = false
    stop()
    Board.close()
end

--- Opens `record` (a checked mahjong.RoundRecord) from the player's own seat when they sat at it.
function Viewer.show(record, then_)
    local me = session().player
    local seat = 0
    for _, s in ipairs(record.seats) do
        if me and s.player_id == me.id then seat = s.seat end
    end
    stop()
    replay, reviews, afterOpen = Replay.new(record, seat), {}, then_
    Log.Info('Replay: round ' .. tostring(record.round_id) .. ', ' .. #record.events .. ' events, viewed from seat ' .. seat)
    for _, name in ipairs({ 'Lobby', 'Records', 'Table', 'Result' }) do Windows.close(name) end
    Board.open()
    if isOpen then Viewer:open(Viewer.controller) else Windows.open('Replay') end
end

--- The autoplay's look at its round: to the viewed seat's first discard, a picture, the file
--- exported and opened again, then quit.
function Viewer.autoReview()
    local first
    for i, e in ipairs(replay.record.events) do
        if e.discard and e.discard.seat == replay.seat then first = i break end
    end
    Viewer.seek(first or 0)
    local review = first and Viewer.reviewAt(first)
    Log.Info('Replay: at step ' .. replay.step .. ', ' .. (review and DiscardReview.describe(review):gsub('\n', ' | ') or 'no discard to review'))
    shots.take('replay', 1)
    timer.after(2, function()
        local name = Viewer.export()
        local again, err = ReplayFile.open(name or '')
        Log.Info('Replay: the exported file opens again: ' .. tostring(again ~= nil and again.round_id == replay.record.round_id) .. (err and (' ' .. err) or ''))
        Application.Quit()
    end)
end

return Viewer
