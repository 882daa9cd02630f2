-- Quick chat at the table: the Chat button opens a panel of phrases and emotes; the chosen one
-- goes to the server, which passes it to every seat (within a seat's allowance). A message shows
-- over its sender's plate for a few seconds, the phrase in both languages or the emote's
-- picture. A player can mute another seat's player here, for as long as the client runs; their
-- messages are then not shown. Autoplay can greet a new table with an emote (AutoPlayChat).
local Log = CS.Mirel.Log
local Widgets = require 'ui.Widgets'
local sound = require 'util.sound'
local timer = require 'util.timer'
local results = require 'util.results'
local settings = require 'util.settings'
local shots = require 'util.shots'

local Chat = {}

Chat.BUBBLE_SECONDS = 4

-- Autoplay's greeting goes out this long after the table opens.
local GREETING_SECONDS = 1

-- mahjong.QuickPhrase and mahjong.Emote, in the panel's order.
Chat.PHRASES = {
    { 'PHRASE_HELLO', '你好 Hello' },
    { 'PHRASE_HURRY', '快点吧 Hurry up' },
    { 'PHRASE_NICE', '打得好 Nice play' },
    { 'PHRASE_THANKS', '谢谢 Thanks' },
    { 'PHRASE_OOPS', '哎呀 Oops' },
    { 'PHRASE_AGAIN', '再来一局 One more round' },
    { 'PHRASE_GOODBYE', '再见 Goodbye' },
}
Chat.EMOTES = { 'EMOTE_SMILE', 'EMOTE_LAUGH', 'EMOTE_SURPRISE', 'EMOTE_CRY', 'EMOTE_THUMBS_UP' }

local SIDES = { '下家 right', '对家 across', '上家 left' }

local PHRASE_TEXT = {}
for _, p in ipairs(Chat.PHRASES) do PHRASE_TEXT[p[1]] = p[2] end

local muted = {}    -- player id -> true
local shown = {}    -- view -> the timer handle of the bubble shown there
local panelOpen = false
local seatPlayer    -- function(view) -> the player id at that view (0 for a bot)

local function session() return require 'lobby.Session' end

--- What a notice shows: { text = ... } for a phrase, { sprite = ... } for an emote, or nil.
function Chat.bubbleOf(notice)
    if notice.phrase and notice.phrase ~= 'PHRASE_NONE' then
        local text = PHRASE_TEXT[notice.phrase]
        return text and { text = text } or nil
    end
    if notice.emote and notice.emote ~= 'EMOTE_NONE' then
        for _, name in ipairs(Chat.EMOTES) do
            if name == notice.emote then return { sprite = name:lower() } end
        end
    end
    return nil
end

function Chat.isMuted(playerId) return muted[playerId] == true end

local function muteLabel(c, view)
    local id = seatPlayer and seatPlayer(view) or 0
    Widgets.setText(c, 'Chat/Mute' .. view .. '/Label', (Chat.isMuted(id) and '已静音 Muted ' or '静音 Mute ') .. SIDES[view])
    Widgets.setEnabled(c, 'Chat/Mute' .. view, id ~= 0)
end

local function showPanel(c, on)
    panelOpen = on
    Widgets.setActive(c, 'Chat', on)
    if on then
        for view = 1, 3 do muteLabel(c, view) end
    end
end

--- Mutes or unmutes the player at `view` (1 to 3); bots never chat, so their seats are left alone.
function Chat.toggleMute(c, view)
    local id = seatPlayer and seatPlayer(view) or 0
    if id == 0 then return end
    muted[id] = not muted[id] or nil
    Log.Info('Chat: the player at view ' .. view .. (muted[id] and ' is muted' or ' is heard again'))
    if muted[id] then Chat.hide(c, view) end
    muteLabel(c, view)
end

local function send(c, body)
    sound.click()
    showPanel(c, false)
    session().sendGame('QuickChatRequest', body)
end

--- Wires the chat of table window `c`; seatPlayerOf(view) gives the player id shown at a view.
function Chat.init(c, seatPlayerOf)
    seatPlayer = seatPlayerOf
    Widgets.onClick(c, 'ChatButton', function() sound.click(); showPanel(c, not panelOpen) end)
    for i, p in ipairs(Chat.PHRASES) do
        Widgets.onClick(c, 'Chat/Phrase' .. i, function() send(c, { phrase = p[1] }) end)
    end
    for i, name in ipairs(Chat.EMOTES) do
        Widgets.onClick(c, 'Chat/Emote' .. i, function() send(c, { emote = name }) end)
    end
    for view = 1, 3 do
        Widgets.onClick(c, 'Chat/Mute' .. view, function() sound.click(); Chat.toggleMute(c, view) end)
    end
end

--- A new table: no bubbles, the panel closed (mutes stay).
function Chat.clear(c)
    for view = 0, 3 do Chat.hide(c, view) end
    showPanel(c, false)
    if settings.autoPlay() and settings.autoPlayChat() then
        timer.after(GREETING_SECONDS, function() session().sendGame('QuickChatRequest', { emote = 'EMOTE_LAUGH' }) end)
    end
end

function Chat.hide(c, view)
    timer.cancel(shown[view])
    shown[view] = nil
    Widgets.setActive(c, 'Bubbles/Bubble' .. view, false)
end

--- Shows `bubble` over the plate at `view` for a few seconds, replacing what was shown there.
local function show(c, view, bubble)
    local path = 'Bubbles/Bubble' .. view
    Widgets.setActive(c, path, true)
    Widgets.setText(c, path .. '/Label', bubble.text or '')
    Widgets.setActive(c, path .. '/Label', bubble.text ~= nil)
    Widgets.setActive(c, path .. '/Back', bubble.text ~= nil)
    Widgets.setActive(c, path .. '/Emote', bubble.sprite ~= nil)
    if bubble.sprite then Widgets.get(c, 'WidgetSprite', path .. '/Emote').spriteName = bubble.sprite end
    timer.cancel(shown[view])
    local handle
    handle = timer.after(Chat.BUBBLE_SECONDS, function()
        if shown[view] == handle then Chat.hide(c, view) end
    end)
    shown[view] = handle
end

--- A QuickChatNotice from the seat shown at `view`, whose player is `playerId`.
function Chat.notice(c, view, playerId, notice)
    local bubble = Chat.bubbleOf(notice)
    if not bubble or Chat.isMuted(playerId) then return false end
    Log.Info('Chat: view ' .. view .. ' says ' .. (bubble.text or bubble.sprite))
    show(c, view, bubble)
    shots.take('chat', 0.3)
    return true
end

--- The server did not pass this seat's message on: why, over its own plate.
function Chat.rejected(c, reply)
    Log.Info('Chat: refused: ' .. reply.message)
    show(c, 0, { text = reply.result == 3 and '发送太快 Too fast, wait a moment' or results.text(reply.result, reply.message) })
end

return Chat
