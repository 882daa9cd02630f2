-- The player's way through the servers: login connection (guest or account), lobby connection
-- (profile, rule sets, quick match, rooms: lobby.Room), game connection (ticket, snapshot, the round's events), and
-- back. A lost game connection shows the reconnecting window and rejoins through the lobby with
-- a fresh ticket; the snapshot restores the table. When its own lobby does not take it back, each
-- further attempt tries the next server the login named (lobby.Nodes) with the session token.
local Log = CS.Mirel.Log
local SystemInfo = CS.Engine.Platform.SystemInfo
local Time = CS.Engine.Loop.Time
local OstrandGame = CS.Mirel.OstrandGame
local Net = require 'net.Net'
local Nodes = require 'lobby.Nodes'
local settings = require 'util.settings'
local timer = require 'util.timer'
local results = require 'util.results'

local Session = {
    player = nil,     -- { id, nickname, token }
    profile = nil,    -- PlayerProfile
    ruleSets = {},    -- RuleSet list
    lobby = nil,      -- { host, port }
    match = nil,      -- MatchFound of the table we sit at
    atTable = false,
    leaving = false,
}

local LAST_ACCOUNT_KEY = 'last_account'
local RECONNECT_SECONDS = 2
local RECONNECT_ATTEMPTS = 10

local Login, Register, Lobby, Table

local function views()
    Login = Login or require 'lobby.Login'
    Register = Register or require 'lobby.Register'
    Lobby = Lobby or require 'lobby.Lobby'
    Table = Table or require 'table.Table'
end

local function prefs()
    return OstrandGame.Instance.MPrefsModules
end

function Session.lastAccount()
    return prefs():GetKey(LAST_ACCOUNT_KEY, true)
end

-- Login -----------------------------------------------------------------------------------------

function Session.start()
    views()
    Login.show()
end

--- Sends `request` with `body` on a fresh login connection and gives the reply (message
--- `replyName`) to onReply; say(text) tells the player when there is no server to ask.
local function askLoginServer(request, body, replyName, say, onReply)
    local host, port = settings.loginServer()
    if host == nil or host == '' then
        say('没有服务器 No server to play on')
        return
    end
    Net.connect(Net.LOGIN, host, port, {
        onConnected = function() Net.send(Net.LOGIN, request, body) end,
        onDisconnected = function() say('无法连接登录服务器 Cannot reach the login server') end,
        onMessage = function(name, reply)
            if name ~= replyName then return end
            Net.close(Net.LOGIN)
            Log.Info('Session: ' .. request:gsub('Request$', ''):lower() .. ' reply ' .. reply.result .. ' player ' .. tostring(reply.player_id) .. ' ' .. reply.message)
            if reply.result ~= 0 then
                say(results.text(reply.result, reply.message))
                return
            end
            onReply(reply)
        end,
    })
end

--- Logs in with an account and password, or as the guest of this device when both are empty.
function Session.login(account, password)
    views()
    local body = { account = account, password = password, device_id = SystemInfo.deviceUniqueIdentifier, client_version = '1.0' }
    askLoginServer('LoginRequest', body, 'LoginReply', Login.showMessage, function(reply)
        prefs():SetKey(LAST_ACCOUNT_KEY, account, true)
        Session.player = { id = reply.player_id, nickname = reply.nickname, token = reply.token }
        Session.lobby = { host = reply.lobby_host, port = reply.lobby_port }
        Nodes.remember(reply)
        Session.enterLobby()
    end)
end

--- Creates an account (its name is also its nickname) and, once made, logs in with it.
function Session.register(account, password)
    views()
    local body = { account = account, password = password, nickname = account, device_id = SystemInfo.deviceUniqueIdentifier }
    askLoginServer('RegisterRequest', body, 'RegisterReply', Register.showMessage, function()
        Register.hide()
        -- The next frame: this connection's own handler is still running.
        timer.after(0, function() Session.login(account, password) end)
    end)
end

-- Lobby -----------------------------------------------------------------------------------------

local onLobbyMessage

--- Connects the lobby and enters it with the session token; `then_` runs once entered.
function Session.enterLobby(then_)
    Session.afterEnter = then_
    Net.connect(Net.LOBBY, Session.lobby.host, Session.lobby.port, {
        onConnected = function()
            Net.send(Net.LOBBY, 'EnterLobbyRequest', { player_id = Session.player.id, token = Session.player.token })
        end,
        onDisconnected = function()
            Log.Info('Session: lobby connection lost')
            require('lobby.Room').reset()
            if Session.reconnecting then return end
            if not Session.atTable then
                Lobby.showMessage('与大厅的连接中断 The lobby connection was lost')
                Session.beginReconnect()
            end
        end,
        onMessage = function(name, body) onLobbyMessage(name, body) end,
    })
end

onLobbyMessage = function(name, body)
    if name == 'EnterLobbyReply' then
        Log.Info('Session: entered the lobby: ' .. body.result .. ' ' .. body.message)
        if body.result ~= 0 then
            Login.show()
            Login.showMessage(body.message)
            return
        end
        Session.profile = body.profile
        Session.ruleSets = body.rule_sets
        local next_ = Session.afterEnter
        Session.afterEnter = nil
        if next_ then
            next_()
        elseif body.active_table_id ~= 0 then
            Log.Info('Session: holding a seat at table ' .. tostring(body.active_table_id) .. ', rejoining')
            Net.send(Net.LOBBY, 'RejoinRequest', {})
        else
            Lobby.show()
        end
    elseif name == 'QuickMatchReply' then
        Log.Info('Session: quick match: ' .. body.result .. ' ' .. body.message)
        if body.result ~= 0 then Lobby.matchRefused(body.message) end
    elseif name == 'CancelMatchReply' then
        Log.Info('Session: match cancelled: ' .. body.result)
        Lobby.matchCancelled()
    elseif name == 'MatchFound' then
        Log.Info('Session: match found: table ' .. tostring(body.table_id) .. ' seat ' .. body.seat .. ' rules ' .. body.rule_set)
        Session.joinTable(body)
    elseif name == 'RoundListReply' or name == 'RoundRecordReply' then
        require('lobby.Records').onMessage(name, body)
    elseif name:find('Room', 1, true) then
        require('lobby.Room').onMessage(name, body)
    elseif name == 'RejoinReply' then
        Log.Info('Session: rejoin reply ' .. body.result .. ' ' .. body.message)
        if body.result == 0 and body.match then
            Session.joinTable(body.match)
        else
            Session.endReconnect()
            Session.atTable = false
            Lobby.show()
        end
    end
end

function Session.quickMatch(ruleSet)
    Log.Info('Session: quick match ' .. ruleSet)
    Net.send(Net.LOBBY, 'QuickMatchRequest', { rule_set = ruleSet })
end

--- Asks for the player's recent rounds (RoundListReply follows).
function Session.listRounds()
    Net.send(Net.LOBBY, 'RoundListRequest', {})
end

--- Asks for the record of listed round `id` (RoundRecordReply follows).
function Session.fetchRound(id)
    Net.send(Net.LOBBY, 'RoundRecordRequest', { round_id = id })
end

function Session.cancelMatch()
    Net.send(Net.LOBBY, 'CancelMatchRequest', {})
end

function Session.sendLobby(name, body)
    Net.send(Net.LOBBY, name, body)
end

--- Back to the login window.
function Session.logout()
    Net.close(Net.LOBBY)
    Net.close(Net.GAME)
    Session.player, Session.atTable = nil, false
    Login.show()
end

-- Game ------------------------------------------------------------------------------------------

function Session.joinTable(match)
    Session.match = match
    Session.atTable = true
    Session.leaving = false
    Net.connect(Net.GAME, match.game_host, match.game_port, {
        onConnected = function()
            Net.send(Net.GAME, 'JoinTableRequest', { ticket = match.ticket })
        end,
        onDisconnected = function()
            if Session.leaving then return end
            Log.Info('Session: game connection lost')
            Session.beginReconnect()
        end,
        onMessage = function(name, body)
            if name == 'JoinTableReply' then
                Log.Info('Session: joined table ' .. tostring(match.table_id) .. ': ' .. body.result .. ' ' .. body.message)
                if body.result ~= 0 then
                    Session.atTable = false
                    Session.endReconnect()
                    Lobby.show()
                    Lobby.showMessage(body.message)
                    return
                end
                Session.endReconnect()
                Table.enter(body.snapshot)
            elseif name == 'LeaveTableReply' then
                Log.Info('Session: left the table')
                Session.leaving = true
                Net.close(Net.GAME)
                Session.atTable = false
                Lobby.show()
            else
                Table.onMessage(name, body)
            end
        end,
    })
end

function Session.sendGame(name, body)
    Net.send(Net.GAME, name, body)
end

function Session.leaveTable()
    Session.leaving = true
    Net.send(Net.GAME, 'LeaveTableRequest', {})
end

-- Reconnecting ----------------------------------------------------------------------------------

local attempts = 0
local lobbies = {}   -- the failover order of the lobby the lost connection had

local function tryReconnect()
    if not Session.reconnecting then return end
    attempts = attempts + 1
    Log.Info('Session: reconnect attempt ' .. attempts)
    require('lobby.Reconnect').show(attempts)
    if attempts > RECONNECT_ATTEMPTS then
        Session.endReconnect()
        Session.logout()
        Login.showMessage('无法重新连接 Could not reconnect')
        return
    end
    local rejoin = function()
        if Session.atTable then Net.send(Net.LOBBY, 'RejoinRequest', {}) else Lobby.show(); Session.endReconnect() end
    end
    if Net.isConnected(Net.LOBBY) then
        rejoin()
    else
        Session.lobby = lobbies[(attempts - 1) % #lobbies + 1]
        Log.Info('Session: entering the lobby at ' .. Session.lobby.host .. ':' .. Session.lobby.port)
        Session.enterLobby(rejoin)
    end
    timer.after(RECONNECT_SECONDS * attempts, tryReconnect)
end

function Session.beginReconnect()
    if Session.reconnecting then return end
    Session.reconnecting = true
    attempts = 0
    lobbies = Nodes.failoverOrder(Session.lobby)
    timer.after(0.5, tryReconnect)
end

function Session.endReconnect()
    if not Session.reconnecting then return end
    Session.reconnecting = false
    require('lobby.Reconnect').hide()
end

return Session
