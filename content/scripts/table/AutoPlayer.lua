-- Play for the player, with the heuristic of the servers' bots: win whenever possible; discard
-- the tile that leaves the most unseen winning tiles, else the least connected one; pong or kong
-- only when that keeps a waiting hand waiting; never discard a wild tile while holding another.
local tiles = require 'util.tiles'
local Ting = require 'table.Ting'

local AutoPlayer = {}

local PRIORITY = { ACTION_WIN = 3, ACTION_EXPOSED_KONG = 2, ACTION_PONG = 1 }

local function connections(counts, kind)
    local score = (counts[kind] - 1) * 4
    if kind >= 27 then return score end
    local value = kind % 9
    for step = -2, 2 do
        if step ~= 0 and value + step >= 0 and value + step <= 8 then
            score = score + counts[kind + step] * (math.abs(step) == 1 and 2 or 1)
        end
    end
    return score
end

local function centrality(kind)
    if kind >= 27 then return 0 end
    local v = kind % 9
    return (v == 0 or v == 8) and 1 or 2
end

--- The kind with the fewest partners; ties go to honours, then terminals, then the higher kind.
local function leastConnected(counts, wildKind)
    local best, bc, bz, bk
    for kind = 0, tiles.KINDS - 1 do
        if counts[kind] > 0 and kind ~= wildKind then
            local c, z, k = connections(counts, kind), centrality(kind), -kind
            if best == nil or c < bc or (c == bc and (z < bz or (z == bz and k < bk))) then
                best, bc, bz, bk = kind, c, z, k
            end
        end
    end
    return best or wildKind
end

local function codesOf(counts)
    local codes = {}
    for i = 0, tiles.KINDS - 1 do
        for _ = 1, counts[i] do codes[#codes + 1] = tiles.code(i) end
    end
    return codes
end

local function copy(counts)
    local c = {}
    for i = 0, tiles.KINDS - 1 do c[i] = counts[i] end
    return c
end

local function wildKindOf(view)
    return view.wild ~= 0 and tiles.index(view.wild) or -1
end

--- The tile to discard from the player's 3n + 2 tiles.
function AutoPlayer.discard(view)
    local counts = tiles.counts(view.hand)
    local wildKind = wildKindOf(view)
    local ting = Ting.analyse(view.wild, view.hand, Ting.unseen(view.hand, view.seats), view.melds)
    if ting then
        -- In the analysis' order (ascending discard), the first with the most outs wins.
        local codes = {}
        for code in pairs(ting) do codes[#codes + 1] = code end
        table.sort(codes)
        local best, bestOuts = nil, 0
        for _, code in ipairs(codes) do
            local outs = 0
            for _, w in ipairs(ting[code]) do outs = outs + w.remain end
            local kind = tiles.index(code)
            if kind and kind ~= wildKind and outs > bestOuts then
                best, bestOuts = kind, outs
            end
        end
        if best then return tiles.code(best) end
    end
    return tiles.code(leastConnected(counts, wildKind))
end

local function waitsAfterDiscard(view, counts)
    return Ting.analyse(view.wild, codesOf(counts), {}, view.melds) ~= nil
end

--- The answer to a prompt: { kind = ActionKind name, tile = code }.
--- `view` = { hand = codes, melds = my melds, seats = all seats, wild = code or 0 }.
function AutoPlayer.choose(view, options)
    for _, o in ipairs(options) do
        if o.kind == 'ACTION_WIN' then return o end
    end
    local counts = tiles.counts(view.hand)
    local canDiscard = false
    local kongs = {}
    for _, o in ipairs(options) do
        if o.kind == 'ACTION_DISCARD' then canDiscard = true end
        if o.kind == 'ACTION_CONCEALED_KONG' or o.kind == 'ACTION_ADDED_KONG' then kongs[#kongs + 1] = o end
    end
    if canDiscard then
        if #kongs > 0 then
            local waiting = waitsAfterDiscard(view, counts)
            for _, k in ipairs(kongs) do
                local after = copy(counts)
                local i = tiles.index(k.tile)
                after[i] = after[i] - (k.kind == 'ACTION_CONCEALED_KONG' and 4 or 1)
                if not waiting or Ting.isWaiting(view.wild, after, view.melds) then return k end
            end
        end
        return { kind = 'ACTION_DISCARD', tile = AutoPlayer.discard(view) }
    end
    -- A claim on another seat's discard.
    local waiting = Ting.isWaiting(view.wild, counts, view.melds)
    local ordered = {}
    for _, o in ipairs(options) do ordered[#ordered + 1] = o end
    table.sort(ordered, function(a, b) return (PRIORITY[a.kind] or 0) > (PRIORITY[b.kind] or 0) end)
    for _, o in ipairs(ordered) do
        local after = copy(counts)
        local i = tiles.index(o.tile)
        if o.kind == 'ACTION_EXPOSED_KONG' then
            after[i] = after[i] - 3
            if not waiting or Ting.isWaiting(view.wild, after, view.melds) then return o end
        elseif o.kind == 'ACTION_PONG' then
            after[i] = after[i] - 2
            if not waiting or waitsAfterDiscard(view, after) then return o end
        end
    end
    return { kind = 'ACTION_PASS', tile = 0 }
end

return AutoPlayer
