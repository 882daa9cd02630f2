-- The round's result: the winner, who discarded the winning tile, every scoring element (hand
-- type and its points, self-drawn or paid by the discarder), the winning hand and melds as tile
-- pictures, every seat's total and revealed hand (tile pictures as well) and its change (as
-- sprite text); a countdown to the next round (next round or back to the lobby by hand before
-- it ends); a picture of the window saved. Autoplay goes on by itself (or quits after its rounds).
local Log = CS.Mirel.Log
local Application = CS.Engine.Platform.Application
local Time = CS.Engine.Loop.Time
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local tiles = require 'util.tiles'
local settings = require 'util.settings'
local timer = require 'util.timer'
local shots = require 'util.shots'

local Result = Windows.register('Result', {})

local NEXT_ROUND_SECONDS = 15
local TILE_SLOTS = 18

local shown, tableState, nextAt, shownLeft
local roundsPlayed = 0
local countedRound -- 'table/round' of the round counted last: a repeated result (a rejoin, a moved table) counts once

local function session() return require 'lobby.Session' end

local function nameOf(seat)
    local s = tableState and tableState.seats[seat]
    return (s and s.nickname ~= '') and s.nickname or ('座位 Seat ' .. seat)
end

--- The title and the scoring line of result `m`.
function Result.describe(m, nameOf_)
    if m['end'] == 'END_WALL_EXHAUSTED' or m.winner < 0 then
        return '流局 Drawn round: the wall is empty', '无人胡牌，积分不变 Nobody won; no score changes'
    end
    local selfDrawn = m['end'] == 'END_SELF_DRAWN'
    local title = nameOf_(m.winner) .. ' 胡了 wins' .. (selfDrawn and ' (自摸 self-drawn)' or ('，' .. nameOf_(m.from_seat) .. ' 点炮 discarded'))
    local hand = tiles.handTypeName(m.hu_type)
    if hand == '' then hand = m.hand_name end
    local parts = { hand .. ' ' .. m.points .. ' 番 points', '胡 Won on ' .. tiles.name(m.win_tile) }
    parts[#parts + 1] = selfDrawn and ('自摸：三家各付 ' .. m.points .. ' Self-drawn: each other seat pays ' .. m.points)
        or ('点炮者付 ' .. m.points .. ' The discarder pays ' .. m.points)
    return title, table.concat(parts, '  ·  ')
end

--- A score change with its sign: '+3', '+0', '-2'.
function Result.signed(n)
    return n >= 0 and ('+' .. tostring(n)) or tostring(n)
end

--- The tiles of `seat` as the pictures show them: its hand sorted, then each meld.
function Result.seatTiles(m, seat)
    local list = {}
    for _, s in ipairs(m.seats) do
        if s.seat == seat then
            for _, code in ipairs(tiles.sorted(s.hand)) do list[#list + 1] = code end
            for _, meld in ipairs(s.melds or {}) do
                for _, code in ipairs(meld.tiles) do list[#list + 1] = code end
            end
        end
    end
    return list
end

--- The pictures under `path` (T1 … T18) show `list`; the slots beyond it are hidden.
local function showTiles(c, path, list)
    for i = 1, TILE_SLOTS do
        local slot = path .. '/T' .. i
        local code = list[i]
        Widgets.setActive(c, slot, code ~= nil)
        if code then Widgets.get(c, 'WidgetSprite', slot).spriteName = string.format('tile_%02x', code) end
    end
end

local function fill(c)
    local m = shown
    if not m then return end
    local title, scoring = Result.describe(m, nameOf)
    Widgets.setText(c, 'Title', title)
    Widgets.setText(c, 'HandType', scoring)
    showTiles(c, 'WinnerTiles', Result.seatTiles(m, m.winner))
    for i, s in ipairs(m.seats) do
        local mark = s.seat == m.winner and '★ ' or (s.seat == m.from_seat and '✖ ' or '')
        Widgets.setText(c, 'Rows/Row' .. (i - 1), mark .. nameOf(s.seat) .. '    积分 Total ' .. tostring(s.total_score))
        -- The change in gold digits beside the row.
        Widgets.setDigits(c, 'Deltas/Delta' .. (i - 1), Result.signed(s.score_delta))
        -- The winner's hand is the large row above; every other seat's is revealed on its row.
        showTiles(c, 'Rows/Hand' .. (i - 1), s.seat == m.winner and {} or Result.seatTiles(m, s.seat))
    end
end

function Result:init(c)
    Widgets.onClick(c, 'NextButton', function() Result.next() end)
    Widgets.onClick(c, 'LobbyButton', function() Result.hide(); session().leaveTable() end)
    Widgets.onClick(c, 'SaveButton', function() Result.savePicture(c) end)
end

--- Writes the window as it shows now to "Pictures/round-N.png" in the data folder.
function Result.savePicture(c)
    local capture = Widgets.get(c, 'CaptureScreen', '')
    capture.arcamera = CS.Widgets.Events.WidgetCamera.currentCamera
    local path = 'Pictures/round-' .. tostring(shown and shown.round_number or 0) .. '.png'
    capture:ScreenPicture(path)
    Log.Info('Result: picture saved to ' .. path)
    Widgets.setText(c, 'SaveButton/Label', '已保存 Saved')
end

function Result:open(c)
    fill(c)
    Widgets.setText(c, 'SaveButton/Label', '存图 Save picture')
end

function Result:update(c)
    if not (nextAt and self.controller) then return end
    local left = math.max(0, math.ceil(nextAt - Time.realtimeSinceStartup))
    if left == shownLeft then return end
    shownLeft = left
    Widgets.setText(self.controller, 'Countdown', '下一局 ' .. left .. ' 秒后开始  Next round in ' .. left .. ' s')
    if left == 0 and not settings.autoPlay() then Result.next() end
end

function Result.show(message, state)
    shown, tableState = message, state
    nextAt, shownLeft = Time.realtimeSinceStartup + NEXT_ROUND_SECONDS, nil
    local round = tostring(state and state.tableId) .. '/' .. tostring(message.round_number)
    if round ~= countedRound then
        roundsPlayed, countedRound = roundsPlayed + 1, round
    end
    Log.Info('Result: window shown, round ' .. message.round_number)
    if Windows.isOpen('Result') and Result.controller then fill(Result.controller) else Windows.open('Result') end
    shots.take('result', 0.5)
    if settings.autoPlay() then
        local limit = settings.autoPlayRounds()
        timer.after(settings.screenshots() and 2.5 or 1.5, function()
            if limit > 0 and roundsPlayed >= limit and settings.autoPlayReplay() then
                Log.Info('Autoplay: ' .. roundsPlayed .. ' round(s) played, replaying the last')
                require('lobby.Records').autoReplay()
            elseif limit > 0 and roundsPlayed >= limit then
                Log.Info('Autoplay: ' .. roundsPlayed .. ' round(s) played, quitting')
                Application.Quit()
            else
                Result.next()
            end
        end)
    end
end

function Result.next()
    nextAt = nil
    Result.hide()
    session().sendGame('NextRoundRequest', {})
end

function Result.hide()
    nextAt = nil
    Windows.close('Result')
end

return Result
