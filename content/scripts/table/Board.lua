-- The 3D table (Table/Table.prefab) and its tiles from the spawn pool "Mahjong" (docs/table.md).
-- Loaded when a round is entered and kept while at the table; closing it despawns every tile
-- back to the pool and releases the table. The board is retained: every tile has a key (seat
-- view, zone, index) and a draw changes only what differs from the last one — a face, an
-- overlay, a place — spawns the tiles that are new and despawns those that are gone. Places come
-- from table.Layout: this seat's hand standing before the camera (clickable), the other seats'
-- hands as standing backs (or lying face up when the scene opens them, as a replay does),
-- discards in rows before each seat, melds before each seat, and the compass lamp of the seat
-- on turn.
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
local Tween = require 'table.Tween'
local Shadows = require 'table.Shadows'
local Screen = CS.Engine.Platform.Screen
local Time = CS.Engine.Loop.Time

local Board = {}

local POOL = 'Mahjong'
local LIFT = 0.3               -- a hovered tile's body rises this much (its collider stays)
local FRONT_BG_Z = -0.383      -- FrontBg's place on the tile template
local LAMPS = { [0] = 'compass_turn_bottom', 'compass_turn_right', 'compass_turn_top', 'compass_turn_left' }

local loader, template, root, view, parent, pool
local pending           -- the last draw asked for before the table was ready
local shown = {}        -- key -> tile: { t, go, face, wildRenderer, code, wild, marked, place }
local lampShown         -- the lamp's sprite, false when off, nil before the first draw
local logHandTiles      -- the setting, read when the table opens
local moves = Tween.new()  -- tile -> its movement to the place its last draw gave it

--- fn(loader) once `l` completes, polled every frame on the resource module's fiber runner.
local function whenDone(l, fn)
    MResourceModule.Instance:StartFiber(util.cs_generator(function()
        while not l.IsCompleted do coroutine.yield() end
        safe.call(fn, l)
    end))
end

local function ready() return root ~= nil and template ~= nil end

-- Every tile table has the same functions (the tile component remembers missing names across
-- the tables bound to it); what a tile does is in the look its last draw set.
local function newTileTable()
    local t = { look = {} }
    function t.onPointerClick() if t.look.onClick then safe.call(t.look.onClick) end end
    function t.onPointerEnter()
        t.hovered = true
        if t.look.onHover then t.lift(true); safe.call(t.look.onHover, true) end
    end
    function t.onPointerExit()
        t.hovered = false
        if t.look.onHover then t.lift(false); safe.call(t.look.onHover, false) end
    end
    function t.lift(on)
        t.lifted = on
        t._mjMeshParent.LocalPosition = Vector3(0, on and LIFT or 0, 0)
        t._frontBgT.LocalPosition = Vector3(0, on and LIFT or 0, FRONT_BG_Z)
        t._frontBgMeshRenderer.Enabled = (on or t.look.marked) and true or false
        Shadows.moved()
    end
    return t
end

--- A tile from the pool in its resting state (a reused one keeps its last face, overlays and transform).
local function spawn()
    local go = pool:Spawn(template, parent)
    local behaviour = view._controller:GetControl('MahjongBehaviour', '', go.Transform)
    local t = newTileTable()
    behaviour:SetMetaTable(t)
    local tile = { t = t, go = go,
        face = t._controller:GetControl('MeshSprite', 'MJitem/mj_front'),
        wildRenderer = t._controller:GetControl('MeshRenderer', 'MJitem/mj_wild') }
    t.lift(false)
    tile.wildRenderer.Enabled = false
    return tile
end

local function samePlace(a, b)
    return b and a.x == b.x and a.y == b.y and a.z == b.z and a.pitch == b.pitch and a.yaw == b.yaw
end

--- Brings `tile` to `look` (code, wild, marked, place, handlers), touching only what changed.
local function update(tile, look)
    local t = tile.t
    -- A tile under the pointer that now shows another hand tile tells its hover again: the
    -- pointer did not move, so no new enter comes.
    local hovered = t.hovered and look.onHover ~= nil
    if t.lifted and not hovered then t.lift(false) end
    local changed = t.look.code ~= look.code or t.look.marked ~= look.marked
    t.look = look
    local code = look.code or 0
    if code ~= tile.code then
        tile.code = code
        if code ~= 0 then tile.face:SetSprite(string.format('tile_%02x', code)) end
    end
    local wild = look.wild and true or false
    if wild ~= tile.wild then
        tile.wild = wild
        tile.wildRenderer.Enabled = wild
    end
    local marked = look.marked and true or false
    if marked ~= tile.marked then
        tile.marked = marked
        t._frontBgMeshRenderer.Enabled = marked
    end
    local p = look.place
    if not samePlace(p, tile.place) then
        local from = tile.place
        -- A tile that was on the table glides to its new place (a discard, a claimed tile), and
        -- so does a new one that has a start (a drawn tile, from the wall); any other new one
        -- appears there.
        from = from or look.from
        if from then
            if not tile.place then t._transform.Position = Vector3(from.x, from.y, from.z) end
            moves:add(tile, from, p)
        else
            t._transform.Position = Vector3(p.x, p.y, p.z)
        end
        tile.place = p
        t._transform.EulerAngles = Vector3(p.pitch, p.yaw, 0)
    end
    if hovered and changed then
        t.lift(true)
        safe.call(look.onHover, true)
    end
end

local function moveTile(tile, x, y, z)
    tile.t._transform.Position = Vector3(x, y, z)
end

--- Each frame while tiles move.
local function stepMoves()
    if moves:isRunning() then
        moves:step(Time.deltaTime, moveTile)
        Shadows.moved()
    end
end

local function despawn(tile)
    if not tile.go:IsNull() then pool:Despawn(tile.go) end
end

local function despawnAll()
    moves:finish(moveTile)
    for key, tile in pairs(shown) do
        despawn(tile)
        shown[key] = nil
    end
    lampShown = nil
end

--- Where each hand tile's centre shows in the window (pixels, origin top left), for input tests.
local function logHand(hand)
    local camera = view._controller:GetControl('Camera', 'TableCamera')
    if not camera then return end
    local parts = {}
    for i, look in ipairs(hand) do
        local p = camera:WorldToScreenPoint(Vector3(look.place.x, look.place.y, look.place.z))
        parts[i] = string.format('%s@%d,%d%s', tiles.name(look.code), math.floor(p.X + 0.5), math.floor(Screen.height - p.Y + 0.5), look.marked and '*' or '')
    end
    Log.Info('Board: hand at ' .. table.concat(parts, ' '))
end

--- Every tile `scene` shows, by key: this seat's hand looks get their places; the rest are made here.
local function wanted(scene)
    local all = {}
    for v = 0, 3 do
        local seat = scene.seats[v]
        if v == 0 then
            for i, look in ipairs(seat.hand) do
                look.place = Layout.ownHand(i, look.apart)
                all['0:hand:' .. i] = look
            end
        elseif seat.open then
            for i, code in ipairs(seat.open) do
                all[v .. ':hand:' .. i] = { code = code, wild = code == scene.wild, place = Layout.openHand(v, i) }
            end
        else
            for i = 1, seat.count do
                all[v .. ':hand:' .. i] = { place = Layout.otherHand(v, i) }
            end
        end
        -- The tile a seat just drew (the last of its hand) glides in from the wall if it is new.
        if scene.drew == v then
            local last = all[v .. ':hand:' .. (v == 0 and #seat.hand or seat.count)]
            if last then last.from = Layout.drawnFrom(last.place) end
        end
        for k, code in ipairs(seat.discards) do
            all[v .. ':discard:' .. k] = { code = code, wild = code == scene.wild, marked = seat.lastDiscard and k == #seat.discards, place = Layout.discard(v, k) }
        end
        local places = Layout.melds(v, seat.melds, v == 0 and #seat.hand or seat.count)
        for m, meld in ipairs(seat.melds) do
            for i, code in ipairs(meld.tiles) do
                all[v .. ':meld:' .. m .. ':' .. i] = { code = code, wild = code == scene.wild, place = places[m][i] }
            end
        end
    end
    return all
end

local function lamp(current)
    local sprite = current and LAMPS[current] or false
    if sprite == lampShown then return end
    local lit = view._controller:GetControl('MeshRenderer', 'Compass/Turn')
    lit.Enabled = sprite and true or false
    if sprite then view._controller:GetControl('MeshSprite', 'Compass/Turn'):SetSprite(sprite) end
    lampShown = sprite
end

--- Shows `scene`: { seats = { [v] = { hand = {look...} | open = {code...} | count, discards, melds, lastDiscard } }, wild, turn (a view or nil),
--- drew (the view of the seat whose draw this is, or nil) }.
--- A hand look: { code, wild, marked, apart, onClick, onHover }.
function Board.draw(scene)
    if not ready() then
        pending = scene
        return
    end
    moves:finish(moveTile)
    local all = wanted(scene)
    -- Tiles no longer wanted under their key are taken for the new keys first (a tile drawn,
    -- discarded or claimed moves to its new place), and only the rest go back to the pool.
    local free = {}
    for key, tile in pairs(shown) do
        if not all[key] then
            free[#free + 1] = tile
            shown[key] = nil
        end
    end
    for key, look in pairs(all) do
        local tile = shown[key]
        if not tile then
            tile = table.remove(free) or spawn()
            shown[key] = tile
        end
        update(tile, look)
    end
    for _, tile in ipairs(free) do despawn(tile) end
    Shadows.moved()
    lamp(scene.turn)
    if logHandTiles then logHand(scene.seats[0].hand) end
end

--- Loads the table and the tile template (once while at the table); draws what was asked meanwhile.
function Board.open()
    if loader then return end
    Log.Info('Board: loading the table')
    logHandTiles = settings.logHandTiles()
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
        view._controller:SetOnUpdateEvent(util.action(stepMoves))
        parent = root.Transform:Find('Tiles')
        pool = SpawnPools.Get(POOL) or SpawnPools.Create(POOL)
        Shadows.attach(view._controller, parent)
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

--- The table camera once the table is loaded, else nil.
function Board.camera()
    return view and view._controller:GetControl('Camera', 'TableCamera')
end

--- Back to the pool with every tile, and the table released (the lobby has no table).
function Board.close()
    if not loader then return end
    if pool then despawnAll() end
    Shadows.detach()
    if root then root:SetActive(false) end
    loader:Release()
    if Board.templateLoader then Board.templateLoader:Release() end
    loader, root, template, view, pending, parent, pool, Board.templateLoader = nil, nil, nil, nil, nil, nil, nil, nil
    Log.Info('Board: table closed')
end

return Board
