-- The 3D table (Table/Table.prefab) and its tiles from the spawn pool "Mahjong" (docs/table.md).
-- Loaded when a round is entered and kept while at the table; closing it despawns every tile
-- back to the pool and releases the table. Each draw despawns the tiles of the last one and
-- places the new set: this seat's hand standing before the camera (clickable), the other seats'
-- hands as standing backs, discards lying face up in rows before each seat, melds lying at the
-- right end of each seat's row, and the compass lamp of the seat on turn.
local Log = CS.Mirel.Log
local InstanceAssetLoader = CS.Mirel.InstanceAssetLoader
local AssetFileLoader = CS.Mirel.AssetFileLoader
local MResourceModule = CS.Mirel.MResourceModule
local LuaBehaviour = CS.Mirel.LuaBehaviour
local SpawnPools = CS.Engine.Pooling.SpawnPools
local Vector3 = CS.System.Numerics.Vector3
local util = require 'nlua.util'
local safe = require 'util.safe'
local settings = require 'util.settings'
local tiles = require 'util.tiles'
local Layout = require 'table.Layout'
local Screen = CS.Engine.Platform.Screen

local Board = {}

local POOL = 'Mahjong'
local LIFT = 0.3               -- a hovered tile's body rises this much (its collider stays)
local FRONT_BG_Z = -0.383      -- FrontBg's place on the tile template
local LAMPS = { [0] = 'compass_turn_bottom', 'compass_turn_right', 'compass_turn_top', 'compass_turn_left' }

local loader, template, root, view
local pending           -- the last draw asked for before the table was ready
local spawned = {}      -- tile objects handed out by the pool

local function pool()
    return SpawnPools.Get(POOL) or SpawnPools.Create(POOL)
end

--- fn(loader) once `l` completes, polled every frame on the resource module's fiber runner.
local function whenDone(l, fn)
    MResourceModule.Instance:StartFiber(util.cs_generator(function()
        while not l.IsCompleted do coroutine.yield() end
        safe.call(fn, l)
    end))
end

local function ready() return root ~= nil and template ~= nil end

--- Puts tile table t at `place` (table.Layout).
local function put(t, place)
    t._transform.Position = Vector3(place.x, place.y, place.z)
    t._transform.EulerAngles = Vector3(place.pitch, place.yaw, 0)
end

-- Every tile table has the same functions (the tile component remembers missing names across
-- the tables bound to it); what a tile does is in the fields its draw sets.
local function newTileTable(spec)
    local t = { spec = spec }
    function t.onPointerClick() if t.spec.onClick then safe.call(t.spec.onClick) end end
    function t.onPointerEnter() if t.spec.onHover then t.lift(true); safe.call(t.spec.onHover, true) end end
    function t.onPointerExit() if t.spec.onHover then t.lift(false); safe.call(t.spec.onHover, false) end end
    function t.lift(on)
        t._mjMeshParent.LocalPosition = Vector3(0, on and LIFT or 0, 0)
        t._frontBgT.LocalPosition = Vector3(0, on and LIFT or 0, FRONT_BG_Z)
        t._frontBgMeshRenderer.Enabled = (on or t.spec.marked) and true or false
    end
    return t
end

--- A tile from the pool showing `spec` (code, faceDown, wild, marked, onClick, onHover).
local function spawnTile(spec)
    local go = pool():Spawn(template, root.Transform:Find('Tiles'))
    spawned[#spawned + 1] = go
    local tile = view._controller:GetControl('MahjongBehaviour', '', go.Transform)
    local t = newTileTable(spec)
    tile:SetMetaTable(t)
    if spec.code and spec.code ~= 0 then
        t._controller:GetControl('MeshSprite', 'MJitem/mj_front'):SetSprite(string.format('tile_%02x', spec.code))
    end
    t._controller:GetControl('MeshRenderer', 'MJitem/mj_wild').Enabled = spec.wild and true or false
    t.lift(false)
    return t
end

local function despawnAll()
    local p = pool()
    for i = #spawned, 1, -1 do
        local go = spawned[i]
        if not go:IsNull() then p:Despawn(go) end
        spawned[i] = nil
    end
end

--- Where each hand tile's centre shows in the window (pixels, origin top left), for input tests.
local function logHand(placed)
    local camera = view._controller:GetControl('Camera', 'TableCamera')
    if not camera then return end
    local parts = {}
    for i, t in ipairs(placed) do
        local p = camera:WorldToScreenPoint(t._transform.Position)
        parts[i] = string.format('%s@%d,%d%s', tiles.name(t.spec.code), math.floor(p.X + 0.5), math.floor(Screen.height - p.Y + 0.5), t.spec.marked and '*' or '')
    end
    Log.Info('Board: hand at ' .. table.concat(parts, ' '))
end

local function drawHand(v, hand, tilesOf)
    if v == 0 then
        local placed = {}
        for i, spec in ipairs(hand) do
            local t = spawnTile(spec)
            put(t, Layout.ownHand(i, spec.apart))
            placed[i] = t
        end
        if settings.logHandTiles() then logHand(placed) end
        return
    end
    for i = 1, tilesOf do
        put(spawnTile({ faceDown = true }), Layout.otherHand(v, i, tilesOf))
    end
end

local function drawDiscards(v, discards, wild)
    for k, code in ipairs(discards) do
        put(spawnTile({ code = code, wild = code == wild }), Layout.discard(v, k))
    end
end

local function drawMelds(v, melds, wild, handTiles)
    local places = Layout.melds(v, melds, handTiles)
    for m, meld in ipairs(melds) do
        for i, code in ipairs(meld.tiles) do
            put(spawnTile({ code = code, wild = code == wild }), places[m][i])
        end
    end
end

local function lamp(current)
    local turn = view._controller:GetControl('MeshSprite', 'Compass/Turn')
    local lit = view._controller:GetControl('MeshRenderer', 'Compass/Turn')
    lit.Enabled = current ~= nil
    if current then turn:SetSprite(LAMPS[current]) end
end

--- Places every tile of `scene`: { seats = { [v] = { hand = {spec...} | count, discards, melds } }, wild, turn (a view or nil) }.
function Board.draw(scene)
    if not ready() then
        pending = scene
        return
    end
    despawnAll()
    for v = 0, 3 do
        local seat = scene.seats[v]
        drawHand(v, seat.hand, seat.count)
        drawDiscards(v, seat.discards, scene.wild)
        drawMelds(v, seat.melds, scene.wild, seat.hand and #seat.hand or seat.count)
    end
    lamp(scene.turn)
end

--- Loads the table and the tile template (once while at the table); draws what was asked meanwhile.
function Board.open()
    if loader then return end
    Log.Info('Board: loading the table')
    loader = InstanceAssetLoader.Load('Table/Table.prefab')
    local templateLoader = AssetFileLoader.Load('Table/Tile.prefab')
    local function finish()
        if not (loader and loader.IsCompleted and templateLoader.IsCompleted) or root then return end
        template = templateLoader.Asset
        root = loader.InstanceAsset
        if not (root and template) then
            Log.Error('Board: the table or the tile template did not load')
            root, template = nil, nil
            return
        end
        view = {}
        LuaBehaviour.Bind(root, view)
        Log.Info('Board: table ready')
        if pending then
            local scene = pending
            pending = nil
            Board.draw(scene)
        end
    end
    whenDone(loader, finish)
    whenDone(templateLoader, finish)
    Board.templateLoader = templateLoader
end

--- Back to the pool with every tile, and the table released (the lobby has no table).
function Board.close()
    if not loader then return end
    despawnAll()
    if root then root:SetActive(false) end
    loader:Release()
    if Board.templateLoader then Board.templateLoader:Release() end
    loader, root, template, view, pending, Board.templateLoader = nil, nil, nil, nil, nil, nil
    Log.Info('Board: table closed')
end

return Board
