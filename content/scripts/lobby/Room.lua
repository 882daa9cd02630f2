-- Rooms with friends: the lobby creates a room for a rule set (the server gives it a six-digit
-- code) or joins one by its code; the room window shows the code, the rule set and the four
-- seats, and lets the host start the match when the room is full, or with bots in the empty
-- seats. Every change of the room comes from the server (RoomUpdate); once the match starts
-- the ticket follows as after a quick match. Refusals are worded in both languages.
local Log = CS.Mirel.Log
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local sound = require 'util.sound'
local settings = require 'util.settings'
local timer = require 'util.timer'
local shots = require 'util.shots'
local results = require 'util.results'

local Room = Windows.register('Room', {})

local SEATS = 4
local CODE_LENGTH = 6

-- Why the server refused a room request (mahjong.RoomProblem), in the player's two languages.
local PROBLEMS = {
    ROOM_UNKNOWN = '没有这个房间号 No room has that code',
    ROOM_FULL = '房间已满 That room is full',
    ROOM_CLOSED = '房间已开局或已关闭 That room has started or closed',
    ROOM_TOO_MANY = '你开的房间太多了 You have as many rooms open as one player may',
    ROOM_GUESSES_THROTTLED = '房间号错误次数过多，请稍后再试 Too many wrong codes, try again later',
    ROOM_WRONG_STATE = '现在不能进房间 You cannot enter a room now',
    ROOM_NOT_HOST = '只有房主可以开局 Only the host can start the match',
    ROOM_NOT_FULL = '房间未满，可以加机器人开局 The room is not full; start with bots',
    ROOM_SERVER_BUSY = '服务器繁忙，请稍后再试 The server is busy, try again later',
    ROOM_NOT_OFFERED = '这台服务器不开放好友房间 This server offers no rooms with friends',
}

-- Autoplay looks at its room for this long before starting it with bots.
local AUTOPLAY_START_SECONDS = 1

Room.current = nil -- the RoomView this player is in, while the room is open

local function session() return require 'lobby.Session' end
local function lobby() return require 'lobby.Lobby' end

--- The words for a refused room request (`reply`: result, message, problem).
function Room.refusalText(reply)
    return PROBLEMS[reply.problem] or results.text(reply.result, reply.message)
end

--- Whether `code` (as typed) is six digits; the digits without spaces around them.
function Room.cleanCode(code)
    local digits = (code or ''):match('^%s*(%d+)%s*$')
    if digits and #digits == CODE_LENGTH then return digits end
    return nil
end

--- The four seat lines of `view` as its player sees them.
function Room.seatLines(view)
    local lines = {}
    for seat = 0, SEATS - 1 do
        local s = view.seats[seat + 1]
        if s then
            local marks = {}
            if seat == view.host_seat then marks[#marks + 1] = '房主 host' end
            if seat == view.your_seat then marks[#marks + 1] = '你 you' end
            lines[seat + 1] = s.nickname .. (#marks > 0 and ('  (' .. table.concat(marks, ', ') .. ')') or '')
        else
            lines[seat + 1] = '空位 Empty seat'
        end
    end
    return lines
end

local function ruleName(id)
    for _, r in ipairs(session().ruleSets or {}) do
        if r.id == id then return r.name end
    end
    return id
end

local function draw(c)
    local view = Room.current
    if not (c and view) then return end
    Widgets.setText(c, 'Code', '房间号 Room code  ' .. view.code)
    Widgets.setText(c, 'Rules', '规则 Rules: ' .. ruleName(view.rule_set))
    for seat, line in ipairs(Room.seatLines(view)) do
        Widgets.setText(c, 'Seat' .. (seat - 1) .. '/Label', line)
    end
    local host = view.your_seat == view.host_seat
    local full = #view.seats == SEATS
    Widgets.setActive(c, 'StartButton', host)
    Widgets.setText(c, 'StartButton/Label', full and '开局 Start' or '加机器人开局 Start with bots')
    Widgets.setText(c, 'Waiting', host and '' or '等待房主开局 Waiting for the host to start')
end

function Room:init(c)
    Widgets.onClick(c, 'StartButton', function() sound.click(); Room.start() end)
    Widgets.onClick(c, 'LeaveButton', function() sound.click(); Room.leave() end)
end

function Room:open(c)
    Widgets.setText(c, 'Message', '')
    draw(c)
    shots.take('room', 0.3)
end

function Room.create(ruleSet)
    Log.Info('Room: creating a room for ' .. ruleSet)
    session().sendLobby('CreateRoomRequest', { rule_set = ruleSet })
end

--- Joins by `code` as typed; a code that is not six digits is refused here, nothing sent.
function Room.join(code)
    local digits = Room.cleanCode(code)
    if not digits then
        lobby().showMessage('请输入六位房间号 Enter the six-digit room code')
        return
    end
    Log.Info('Room: joining room ' .. digits)
    session().sendLobby('JoinRoomRequest', { code = digits })
end

function Room.leave()
    session().sendLobby('LeaveRoomRequest', {})
end

--- The host starts the match, with bots in the seats nobody holds.
function Room.start()
    local view = Room.current
    if not view then return end
    session().sendLobby('StartRoomRequest', { fill_with_bots = #view.seats < SEATS })
end

local function showMessage(text)
    Log.Info('Room: ' .. text)
    if Windows.isOpen('Room') then
        Widgets.setText(Room.controller, 'Message', text)
    else
        lobby().showMessage(text)
    end
end

local function onUpdate(view)
    Log.Info('Room: room ' .. view.code .. ' ' .. view.status .. ', ' .. #view.seats .. ' players, my seat ' .. view.your_seat)
    if view.status == 'ROOM_PLAYING' then
        -- The ticket follows; the table takes over from here.
        Room.current = nil
        Windows.close('Room')
        return
    end
    local first = Room.current == nil
    Room.current = view
    if first then
        Windows.open('Room')
        if settings.autoPlay() and view.your_seat == view.host_seat then
            timer.after(settings.screenshots() and 2 or AUTOPLAY_START_SECONDS, function()
                if Room.current and Room.current.code == view.code then Room.start() end
            end)
        end
    else
        draw(Room.controller)
    end
end

--- A lobby message about rooms (every name containing "Room").
function Room.onMessage(name, body)
    if name == 'RoomUpdate' then
        onUpdate(body.room)
    elseif name == 'LeaveRoomReply' then
        Room.current = nil
        Windows.close('Room')
    elseif body.result ~= 0 then
        Log.Info('Room: ' .. name .. ' refused: ' .. body.problem .. ' ' .. body.message)
        showMessage(Room.refusalText(body))
    end
end

--- The lobby connection is gone: the server has taken this player out of their room.
function Room.reset()
    Room.current = nil
    Windows.close('Room')
end

return Room
