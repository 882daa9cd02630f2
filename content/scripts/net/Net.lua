-- The scripts' side of the network manager: one handler for every connection event and message,
-- protobuf bodies, heartbeats on idle connections, and listeners per connection.
local Log = CS.Mirel.Log
local NM = CS.Frame.Game.Lobby.NetworkManager
local ConnectionID = CS.Frame.Game.Lobby.ConnectionID
local Time = CS.Engine.Loop.Time
local Protocol = require 'net.Protocol'
local settings = require 'util.settings'
local safe = require 'util.safe'

local Net = {}

Net.LOGIN, Net.LOBBY, Net.GAME = 1, 2, 3
local IDS = { [1] = ConnectionID.Login, [2] = ConnectionID.Lobby, [3] = ConnectionID.Game }
local NAMES = { [1] = 'login', [2] = 'lobby', [3] = 'game' }

-- The servers close a connection that is silent for 90 s.
local HEARTBEAT_SECONDS = 20

local manager
local listeners = {}   -- connection -> { onConnected, onDisconnected, onMessage(name, body) }
local lastSent = {}    -- connection -> time of the last packet sent

local function statusName(status)
    return tostring(status):match('^(%a+)') or tostring(status)
end

-- With [Mirel.Game] LogHostCalls = 1 each message logs how many times its handling crossed into
-- the host (the script host's counter; reading it is one crossing, which is left out).
local counter

local function onStatus(id, status, packet)
    local before = counter and counter.HostCalls
    local conn = id:GetHashCode()
    local l = listeners[conn]
    local s = statusName(status)
    if s == 'Message' then
        local main, sub = packet.MainCmd, packet.SubCmd
        local name = Protocol.messageOf(main, sub)
        if not name then
            Log.Warning('Net ' .. tostring(NAMES[conn]) .. ': unknown command ' .. main .. '/' .. sub)
            return
        end
        local body = Protocol.decode(name, packet.Data or "")
        if name == 'Heartbeat' then return end
        if name == 'ErrorNotice' then
            Log.Warning('Net ' .. NAMES[conn] .. ': the server closes: ' .. tostring(body.message))
        end
        if l and l.onMessage then l.onMessage(name, body) end
        if before then Log.Info(string.format('Net %s: %s took %d host calls', NAMES[conn], name, counter.HostCalls - before - 1)) end
    elseif s == 'Connected' then
        Log.Info('Net ' .. tostring(NAMES[conn]) .. ': connected')
        lastSent[conn] = Time.realtimeSinceStartup
        if l and l.onConnected then l.onConnected() end
    elseif s == 'Disconnected' or s == 'TimeOut' then
        Log.Info('Net ' .. tostring(NAMES[conn]) .. ': ' .. s)
        if l and l.onDisconnected then l.onDisconnected() end
    end
end

local function onUpdate()
    local now = Time.realtimeSinceStartup
    for conn, id in pairs(IDS) do
        if listeners[conn] and manager:IsConnectionVaild(id) and now - (lastSent[conn] or now) > HEARTBEAT_SECONDS then
            Net.send(conn, 'Heartbeat', { client_time_ms = math.floor(now * 1000) })
        end
    end
end

local statusHandler, updateHandler = safe.wrap(onStatus), safe.wrap(onUpdate)

--- Loads the protocol; the handlers are taken over at each connect, because the manager's own
--- initialisation (after "Main" has run) clears them.
function Net.init()
    Protocol.load()
    manager = NM.Instance
    counter = settings.logHostCalls() and CS.Mirel.LuaModule.Instance or nil
end

local function takeOver()
    manager.NetworkStatusChangeEvent = statusHandler
    manager.NetworkUpdateEvent = updateHandler
end

--- Connects `conn` (Net.LOGIN, ...) to host:port; `handlers` get its events from then on.
function Net.connect(conn, host, port, handlers)
    takeOver()
    listeners[conn] = handlers
    lastSent[conn] = nil
    Log.Info('Net ' .. NAMES[conn] .. ': connecting to ' .. host .. ':' .. port)
    manager:Connect(IDS[conn], host, port)
end

function Net.close(conn)
    listeners[conn] = nil
    manager:CloseConnect(IDS[conn])
end

function Net.isConnected(conn)
    return manager:IsConnectionVaild(IDS[conn])
end

--- Queues message `name` with `body` (a table) on `conn`.
function Net.send(conn, name, body)
    local main, sub = Protocol.commandOf(name)
    manager:Send(IDS[conn], main, sub, Protocol.encode(name, body))
    lastSent[conn] = Time.realtimeSinceStartup
end

return Net
