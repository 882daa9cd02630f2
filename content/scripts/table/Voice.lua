-- Voice messages at the table: hold the Talk button to record, let go to send (the clip goes to
-- the file server, which tells the other seats); the plate of a seat whose player sent a clip
-- shows a mark, and clicking the mark plays the clip (the music is ducked while it plays).
local Log = CS.Mirel.Log
local TellamSdkApi = CS.TellamSdk.TellamSdkApi
local ScriptArrays = CS.Mirel.ScriptArrays
local util = require 'nlua.util'
local rapidjson = require 'rapidjson'
local Widgets = require 'ui.Widgets'

local Voice = {}

local MY_CLIP = 'voice/mine.wav'
local MAX_SECONDS = 30
local TALK = '按住说话 Hold to talk'
local RELEASE = '松开发送 Release to send'

local bound = false
local talking = false
local sent = 0
local clips = {} -- view -> address of the seat's latest clip

local function session() return require 'lobby.Session' end

local function api() return TellamSdkApi.Instance end

--- A reply callback of the voice bridge that gets the reply decoded.
local function reply(fn)
    return util.delegate(CS.TellamSdk['Callback`1'], function(json) fn(rapidjson.decode(json)) end)
end

local function hex(bytes)
    return (bytes:gsub('.', function(ch) return string.format('%02X', ch:byte()) end))
end

local function bind()
    if bound then return true end
    -- The voice service posts to the host's own file server, whose address scripts do not learn.
    local player = session().player
    if not (player and player.token and CS.BrackelCode.CheckVersion.HasUpdateServer) then
        Log.Warning('Voice: no session or no file server, so no voice messages')
        return false
    end
    local bridge = api()
    bridge:TellamSdk_Init('mahjong', 'voice', false, false, false, bridge.SceneObject.Name, nil)
    local identity = rapidjson.encode({ uid = tostring(player.id), nickname = player.nickname, token = hex(player.token) })
    bridge:TellamSdk_Binding(identity, 'mahjong', ScriptArrays.NewStrings(0), reply(function(r)
        bound = r.result == 0
        if not bound then Log.Warning('Voice: binding refused: ' .. tostring(r.msg)) end
    end))
    bridge:TellamSdk_setRecordMaxDuration(MAX_SECONDS, false)
    return bound
end

local function send()
    api():TellamSdk_stopAudioRecord(reply(function(r)
        if r.result ~= 0 then
            Log.Warning('Voice: nothing recorded: ' .. tostring(r.msg))
            return
        end
        sent = sent + 1
        api():TellamSdk_uploadFile(MY_CLIP, 'clip-' .. sent,
            reply(function(u) Log.Info('Voice: clip sent: ' .. tostring(u.result == 0 and u.fileurl or u.msg)) end),
            reply(function() end))
    end))
end

local function onPress(c, down)
    if down and not talking and bind() then
        talking = true
        api():TellamSdk_startAudioRecord(MY_CLIP, '', 0)
        Widgets.setText(c, 'Talk/Label', RELEASE)
    elseif not down and talking then
        talking = false
        Widgets.setText(c, 'Talk/Label', TALK)
        send()
    end
end

function Voice.init(c)
    local listener = Widgets.get(c, 'WidgetEventListener', 'Talk')
    if listener then
        listener.onPress = util.delegate(CS.System['Action`2'], function(_, down) onPress(c, down) end)
    end
    for view = 0, 3 do
        Widgets.onClick(c, 'Clips/Clip' .. view, function() Voice.play(view) end)
    end
end

--- A new table: no marks.
function Voice.clear(c)
    clips = {}
    for view = 0, 3 do Widgets.setActive(c, 'Clips/Clip' .. view, false) end
    Widgets.setText(c, 'Talk/Label', TALK)
end

--- The player of the seat shown at `view` posted the clip at `url`.
function Voice.clipPosted(c, view, url)
    Log.Info('Voice: a clip from the seat at view ' .. view)
    clips[view] = url
    Widgets.setActive(c, 'Clips/Clip' .. view, true)
end

function Voice.play(view)
    local url = clips[view]
    if not (url and bind()) then return end
    api():TellamSdk_playAudio(url, 'voice/' .. url:match('([^/]+)$'), '', reply(function(r)
        if r.result ~= 0 then Log.Warning('Voice: the clip did not play: ' .. tostring(r.msg)) end
    end))
end

return Voice
