-- The waiting-tile analysis of the hand at a discard: which discards leave a waiting hand and,
-- for each, the tiles it waits for with their unseen counts and hand types.
local GameHuLogic = CS.Frame.Game.Lobby.GameHuLogic
local TagWeaveItem = CS.Frame.Game.Lobby.TagWeaveItem
local ScriptArrays = CS.Mirel.ScriptArrays
local json = require 'rapidjson'
local tiles = require 'util.tiles'
local safe = require 'util.safe'

local Ting = {}

local logic = GameHuLogic(tiles.KINDS)

local MELD_KINDS = { MELD_PONG = 1, MELD_EXPOSED_KONG = 2, MELD_CONCEALED_KONG = 3, MELD_ADDED_KONG = 4 }

--- The melds of a seat as the analysis takes them.
function Ting.weaves(melds)
    local array = ScriptArrays.NewWeaves(#melds)
    for i, m in ipairs(melds) do
        local w = TagWeaveItem()
        w.opType = MELD_KINDS[m.kind] or 0
        local code = m.tiles[1] or 0
        for k = 1, 4 do w.byCardDatas:Add(k <= #m.tiles and code or 0) end
        w.byProvideViewId = m.from_seat
        array[i - 1] = w
    end
    return array
end

--- Codes of the tiles this player cannot see: all 136 but the hand, the discards and the melds.
function Ting.unseen(hand, seats)
    local remaining = {}
    for i = 0, tiles.KINDS - 1 do remaining[i] = 4 end
    local function see(code)
        local i = tiles.index(code)
        if i then remaining[i] = remaining[i] - 1 end
    end
    for _, c in ipairs(hand) do see(c) end
    for _, s in pairs(seats) do
        for _, c in ipairs(s.discards) do see(c) end
        for _, m in ipairs(s.melds) do for _, c in ipairs(m.tiles) do see(c) end end
    end
    local codes = {}
    for i = 0, tiles.KINDS - 1 do
        for _ = 1, math.max(0, remaining[i]) do codes[#codes + 1] = tiles.code(i) end
    end
    return codes
end

--- The analysis result as { [discardCode] = { {card =, remain =, huType =}, ... } }, or nil.
local function parse(text)
    local data = json.decode(text)
    local result = {}
    for key, entry in pairs(data) do
        local waits = {}
        for _, hu in ipairs(entry.byHuCards) do
            waits[#waits + 1] = { card = hu.card, remain = hu.remain, huType = hu.huResult.byHuType }
        end
        result[tonumber(key)] = waits
    end
    return result
end

--- Synchronous analysis (the autoplayer's): nil when no discard leaves a waiting hand.
function Ting.analyse(wild, hand, unseen, melds)
    local found, text = logic:IsTingCard(wild or 0, ScriptArrays.Ints(tiles.csv(hand)), ScriptArrays.Ints(tiles.csv(unseen)), Ting.weaves(melds))
    return found and parse(text) or nil
end

--- The same on the next frame through the host's deferred analysis; done(result or nil).
function Ting.analyseLater(wild, hand, unseen, melds, done)
    logic:AnalyseTingCard(0, wild or 0, ScriptArrays.Ints(tiles.csv(hand)), ScriptArrays.Ints(tiles.csv(unseen)), Ting.weaves(melds),
        safe.wrap(function(found, text) done(found and parse(text) or nil) end))
end

--- "打五萬 听 3筒×2 平胡, 6筒×1 平胡" for the hover text.
function Ting.describe(discard, waits)
    local parts = {}
    for _, w in ipairs(waits) do
        parts[#parts + 1] = tiles.name(w.card) .. '×' .. w.remain .. ' ' .. tiles.handTypeName(w.huType)
    end
    return '打 ' .. tiles.name(discard) .. ' 听 Waits: ' .. table.concat(parts, ', ')
end

--- Whether some draw completes these concealed counts (a Lua table 0..33, 3n + 1 tiles).
function Ting.isWaiting(wild, counts, melds)
    local array = ScriptArrays.NewInts(tiles.KINDS)
    for i = 0, tiles.KINDS - 1 do array[i] = counts[i] end
    local weaves = Ting.weaves(melds)
    for draw = 0, tiles.KINDS - 1 do
        if counts[draw] < 4 then
            array[draw] = counts[draw] + 1
            local wins = logic:IsCanHP(wild or 0, array, weaves) > 0
            array[draw] = counts[draw]
            if wins then return true end
        end
    end
    return false
end

return Ting
