-- The round's result: winner and hand type, points, each seat's change and total, the winning
-- hand; next round, a picture of the window saved, or back to the lobby. Autoplay goes on by
-- itself (or quits after its rounds).
local Log = CS.Mirel.Log
local Application = CS.Engine.Platform.Application
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local tiles = require 'util.tiles'
local settings = require 'util.settings'
local timer = require 'util.timer'
local shots = require 'util.shots'

local Result = Windows.register('Result', {})

local shown, tableState
local roundsPlayed = 0

local function session() return require 'lobby.Session' end

local function nameOf(seat)
    local s = tableState and tableState.seats[seat]
    return (s and s.nickname ~= '') and s.nickname or ('座位 Seat ' .. seat)
end

local function fill(c)
    local m = shown
    if not m then return end
    local draw = m['end'] == 'END_WALL_EXHAUSTED' or m.winner < 0
    Widgets.setText(c, 'Title', draw and '流局 Drawn round' or (nameOf(m.winner) .. ' 胡了 wins' .. (m['end'] == 'END_SELF_DRAWN' and ' (自摸 self-drawn)' or '')))
    Widgets.setText(c, 'HandType', draw and '' or (m.hand_name .. '  ' .. m.points .. ' 番 points  ' .. tiles.name(m.win_tile)))
    local winnerHand = ''
    for i, s in ipairs(m.seats) do
        local delta = s.score_delta >= 0 and ('+' .. tostring(s.score_delta)) or tostring(s.score_delta)
        Widgets.setText(c, 'Rows/Row' .. (i - 1), nameOf(s.seat) .. '    ' .. delta .. '    积分 ' .. tostring(s.total_score))
        if s.seat == m.winner then
            local names = {}
            for _, code in ipairs(tiles.sorted(s.hand)) do names[#names + 1] = tiles.name(code) end
            winnerHand = table.concat(names, ' ')
        end
    end
    Widgets.setText(c, 'WinnerHand', winnerHand)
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

function Result.show(message, state)
    shown, tableState = message, state
    roundsPlayed = roundsPlayed + 1
    Log.Info('Result: window shown, round ' .. message.round_number)
    if Windows.isOpen('Result') and Result.controller then fill(Result.controller) else Windows.open('Result') end
    shots.take('result', 0.5)
    if settings.autoPlay() then
        local limit = settings.autoPlayRounds()
        timer.after(1.5, function()
            if limit > 0 and roundsPlayed >= limit then
                Log.Info('Autoplay: ' .. roundsPlayed .. ' round(s) played, quitting')
                Application.Quit()
            else
                Result.next()
            end
        end)
    end
end

function Result.next()
    Result.hide()
    session().sendGame('NextRoundRequest', {})
end

function Result.hide()
    Windows.close('Result')
end

return Result
