-- The table's effects: a short shake of the table camera on a kong, and when a round is won a
-- lightning bolt from the winner's seat to the winning tile with the win effect (a pooled
-- effect template, replayed from its start each time it is spawned) on that tile. Loaded with
-- the board and released with it; an effect asked for before it is ready is left out.
local Log = CS.Mirel.Log
local InstanceAssetLoader = CS.Mirel.InstanceAssetLoader
local AssetFileLoader = CS.Mirel.AssetFileLoader
local SC_shakeCamera = CS.Mirel.SceneFx.SC_shakeCamera
local UEffectConfig = CS.Mirel.SceneFx.UEffectConfig
local SpawnPools = CS.Engine.Pooling.SpawnPools
local LuaBehaviour = CS.Mirel.LuaBehaviour
local Vector3 = CS.System.Numerics.Vector3
local timer = require 'util.timer'
local shots = require 'util.shots'
local Layout = require 'table.Layout'

local WinFx = {}

WinFx.POOL = 'Effects'
WinFx.BOLT_SECONDS = 1.2       -- how long the bolt flickers
WinFx.SHOW_SECONDS = 1.5       -- how long a won round is seen before the result window covers it
WinFx.SEAT_Z, WinFx.SEAT_Y = -12.5, 3.5   -- the winner's seat: at its edge of the table, above its hand

local KONGS = { MELD_EXPOSED_KONG = true, MELD_CONCEALED_KONG = true, MELD_ADDED_KONG = true }

local fxLoader, effectLoader, fx, boltTimer
local live = {}    -- spawned effect -> true, until it goes back to the pool

--- The bolt's two ends for the won result `change` ({ winner, selfDrawn }) of `state`: the
--- winner's seat, and the winning tile (the discarder's last discard, or the winner's last hand
--- tile when self-drawn), each { x, y, z } in world space.
function WinFx.boltEnds(state, change)
    local function view(seat) return (seat - state.mySeat) % 4 end
    local v = view(change.winner)
    local sx, sz = Layout.turn(v, 0, WinFx.SEAT_Z)
    local tile
    if change.selfDrawn then
        local n = math.max(1, v == 0 and #state.hand or state.seats[change.winner].hand_count)
        tile = v == 0 and Layout.ownHand(n) or Layout.otherHand(v, n)
    else
        local from = state.result.from_seat
        tile = Layout.discard(view(from), math.max(1, #state.seats[from].discards))
    end
    return { x = sx, y = WinFx.SEAT_Y, z = sz }, { x = tile.x, y = tile.y, z = tile.z }
end

--- Whether `change` is a won round.
function WinFx.isWin(change) return change.kind == 'result' and change.winner ~= nil end

local function at(p) return Vector3(p.x, p.y, p.z) end

--- The bolt and its two ends once the table's effects are loaded, else nil.
local function loaded()
    if fx then return fx end
    local root = fxLoader and fxLoader.IsCompleted and fxLoader.InstanceAsset
    if not root then return nil end
    local view = {}
    LuaBehaviour.Bind(root, view)
    local c = view._controller
    fx = { bolt = c:GetControl('SceneObject', 'Bolt'), bone = c:GetControl('LineBone', 'Bolt'),
        from = c:GetControl('Transform', 'Bolt/From'), to = c:GetControl('Transform', 'Bolt/To') }
    fx.bone.start, fx.bone.target = fx.from, fx.to
    return fx
end

local function shake()
    local shaker, camera = SC_shakeCamera.Instance, WinFx.camera and WinFx.camera()
    if not (shaker and camera) then return end
    shaker.Cam = camera
    shaker:Play()
end

local function strike(from, to)
    local parts = loaded()
    if not parts then return end
    parts.from.Position, parts.to.Position = at(from), at(to)
    parts.bolt:SetActive(true)
    timer.cancel(boltTimer)
    boltTimer = timer.after(WinFx.BOLT_SECONDS, function()
        if fx == parts then parts.bolt:SetActive(false) end
    end)
end

local function burst(to)
    local template = effectLoader and effectLoader.IsCompleted and effectLoader.Asset
    if not template then return end
    local pool = SpawnPools.Get(WinFx.POOL) or SpawnPools.Create(WinFx.POOL)
    local effect = pool:Spawn(template, nil)
    effect.Transform.Position = at(to)
    live[effect] = true
    timer.after(UEffectConfig.CalculateEffectLifeTime(effect), function()
        if live[effect] then
            live[effect] = nil
            pool:Despawn(effect)
        end
    end)
end

--- The effects of one change of the round (announced after the state took it).
function WinFx.onChange(change, state)
    if change.kind == 'meld' and KONGS[change.meld] then
        shake()
    elseif WinFx.isWin(change) then
        local from, to = WinFx.boltEnds(state, change)
        Log.Info(string.format('WinFx: bolt from %.1f,%.1f,%.1f to %.1f,%.1f,%.1f', from.x, from.y, from.z, to.x, to.y, to.z))
        strike(from, to)
        burst(to)
        shots.take('win', 0.5)
    end
end

--- Loads the effects (once while at the table); `camera()` gives the table camera, or nil before it is there.
function WinFx.open(camera)
    WinFx.camera = camera
    if fxLoader then return end
    fxLoader = InstanceAssetLoader.Load('Table/TableFx.prefab')
    effectLoader = AssetFileLoader.Load('Table/WinEffect.prefab')
end

--- Releases the effects (the lobby has none).
function WinFx.close()
    if not fxLoader then return end
    timer.cancel(boltTimer)
    local pool = SpawnPools.Get(WinFx.POOL)
    for effect in pairs(live) do
        if pool and not effect:IsNull() then pool:Despawn(effect) end
    end
    live = {}
    fxLoader:Release()
    effectLoader:Release()
    fxLoader, effectLoader, fx, boltTimer = nil, nil, nil, nil
end

return WinFx
