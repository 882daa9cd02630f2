-- The entry script: the module host requires it once the client has started. For now it shows
-- that the scripting host stands: the log, the configuration, require of another script, the
-- three native modules and a fiber driven by a Lua coroutine.
local Log = CS.Mirel.Log
local AppEngine = CS.Mirel.AppEngine
local json = require 'rapidjson'
local lpeg = require 'lpeg'
local pb = require 'protobuf.c'
local util = require 'nlua.util'
local Greeting = require 'demo.Greeting'

Log.Info('Main: ' .. Greeting.hello('mahjong'))

local ext = AppEngine.GetConfig('Mirel', 'AssetBundleExt')
Log.Info('Main: bundle extension ' .. ext)

local text = json.encode({ ext = ext, tiles = json.array({ 17, 18, 19 }) }, { sort_keys = true })
Log.Info('Main: rapidjson ' .. text .. ' has ' .. #json.decode(text).tiles .. ' tiles')

local number = lpeg.C(lpeg.R('09') ^ 1) * lpeg.P('-')
Log.Info('Main: lpeg read ' .. lpeg.match(number, '2024-mahjong'))

pb.load(require 'proto.mahjong')
local beat = pb.decode('mahjong.Heartbeat', pb.encode('mahjong.Heartbeat', { client_time_ms = 1234 }))
Log.Info('Main: protobuf.c heartbeat ' .. beat.client_time_ms)

AppEngine.EngineInstance:StartFiber(util.cs_generator(function()
    local Time = CS.Engine.Loop.Time
    local first = Time.frameCount
    coroutine.yield()
    coroutine.yield(CS.Engine.Fibers.WaitForSeconds(0.25))
    Log.Info('Main: fiber resumed ' .. (Time.frameCount - first) .. ' frames later')
end))

return { started = true }
