-- The lobby: profile and score, the two rule sets, quick match with a waiting indicator and
-- cancel, a room of one's own for the selected rule set or a friend's room by its code
-- (lobby.Room), settings, the rules page, the player's recent rounds, leave (back to the login window).
local Log = CS.Mirel.Log
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local settings = require 'util.settings'
local sound = require 'util.sound'
local timer = require 'util.timer'
local shots = require 'util.shots'

local Lobby = Windows.register('Lobby', {})

-- The rules page of the app package, shown with its picture and script from the data folder.
local RULES_PAGE = 'Web/rules.html'

local selected = 'standard'
local waiting = false
local dots = 0

local function session() return require 'lobby.Session' end

local function ruleSet(id)
    for _, r in ipairs(session().ruleSets or {}) do
        if r.id == id then return r end
    end
end

local function showRules(c)
    for id, path in pairs({ standard = 'RuleStandard', wildcard = 'RuleWildcard' }) do
        local r = ruleSet(id)
        Widgets.setActive(c, path, r ~= nil)
        if r then
            -- The selected rule set is plainly marked.
            Widgets.setText(c, path .. '/Label', id == selected and ('● ' .. r.name .. ' ●') or r.name)
        end
    end
    local r = ruleSet(selected)
    Widgets.setText(c, 'RuleInfo', r and (r.tile_count .. ' 张牌 tiles' .. (r.wildcard and '，百搭 with a wild tile' or '')) or '')
end

local function showWaiting(c, on)
    waiting = on
    Widgets.setActive(c, 'Waiting', on)
    Widgets.setActive(c, 'MatchButton', not on)
    Widgets.setActive(c, 'Rooms', not on)
end

local function showProfile(c)
    local p = session().profile
    if not p then return end
    Widgets.setText(c, 'Nickname', p.nickname .. (p.is_guest and '  (游客 guest)' or ''))
    Widgets.setText(c, 'Score', '积分 Score: ' .. tostring(p.score))
    Widgets.setText(c, 'Stats', '局数 Rounds ' .. p.rounds_played .. '   胜 Won ' .. p.rounds_won)
end

function Lobby:init(c)
    Widgets.onClick(c, 'RuleStandard', function() sound.click(); selected = 'standard'; showRules(c) end)
    Widgets.onClick(c, 'RuleWildcard', function() sound.click(); selected = 'wildcard'; showRules(c) end)
    Widgets.onClick(c, 'MatchButton', function() sound.click(); Lobby.match() end)
    Widgets.onClick(c, 'Waiting/CancelButton', function() sound.click(); session().cancelMatch() end)
    Widgets.onClick(c, 'Rooms/RoomButton', function() sound.click(); require('lobby.Room').create(selected) end)
    Widgets.onClick(c, 'Rooms/JoinButton', function() sound.click(); require('lobby.Room').join(Widgets.input(c, 'Rooms/CodeInput').value) end)
    Widgets.onClick(c, 'SettingsButton', function() sound.click(); require('lobby.Settings').show() end)
    Widgets.onClick(c, 'RulesButton', function()
        sound.click()
        Widgets.get(c, 'WidgetWebView', 'Background'):OpenWebView(RULES_PAGE)
    end)
    Widgets.onClick(c, 'RecordsButton', function() sound.click(); require('lobby.Records').show() end)
    Widgets.onClick(c, 'LeaveButton', function() sound.click(); session().logout() end)
end

function Lobby:open(c)
    sound.lobbyMusic()
    showProfile(c)
    showRules(c)
    showWaiting(c, false)
    Widgets.setText(c, 'Message', '')
    shots.take('lobby', 1)
    shots.take('lobby-later', 1.5)
    if settings.autoPlay() then
        selected = settings.autoPlayRuleSet()
        showRules(c)
        timer.after(settings.screenshots() and 2 or 0.5, function()
            if not Windows.isOpen('Lobby') or waiting or require('lobby.Room').current then return end
            if settings.autoPlayRoom() then require('lobby.Room').create(selected) else Lobby.match() end
        end)
    end
end

function Lobby:update(c)
    if not waiting then return end
    local n = math.floor(CS.Engine.Loop.Time.time * 3) % 4
    if n ~= dots then
        dots = n
        Widgets.setText(self.controller, 'Waiting/Dots', string.rep('● ', n) .. string.rep('○ ', 3 - n))
    end
end

function Lobby.match()
    if Lobby.controller then showWaiting(Lobby.controller, true) end
    session().quickMatch(selected)
end

function Lobby.show()
    for _, name in ipairs({ 'Login', 'Table', 'Result', 'Room' }) do Windows.close(name) end
    Windows.open('Lobby')
end

function Lobby.matchRefused(message)
    if not Lobby.controller then return end
    showWaiting(Lobby.controller, false)
    Lobby.showMessage(message)
end

function Lobby.matchCancelled()
    if Lobby.controller then showWaiting(Lobby.controller, false) end
end

function Lobby.showMessage(text)
    Log.Info('Lobby: ' .. (text or ''))
    if Lobby.controller then Widgets.setText(Lobby.controller, 'Message', text) end
end

return Lobby
