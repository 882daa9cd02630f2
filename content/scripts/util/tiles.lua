-- Tile codes as the servers and the hand analysis use them: suit in the high four bits (0
-- characters, 1 bamboo, 2 dots, 3 honours), value in the low four. Names follow the art's order.
local tiles = {}

local NUMERALS = { '一', '二', '三', '四', '五', '六', '七', '八', '九' }
local SUITS = { [0] = '萬', [1] = '条', [2] = '筒' }
local SUIT_COLOURS = { [0] = 'b02018', [1] = '1d7a36', [2] = '1f4fa8' }
local HONOURS = { '東', '南', '西', '北', '中', '發', '白' }
local HONOUR_COLOURS = { '202020', '202020', '202020', '202020', 'c01818', '1d7a36', '1f4fa8' }

tiles.KINDS = 34

function tiles.suit(code) return code >> 4 end
function tiles.value(code) return code & 0x0f end

function tiles.isValid(code)
    local s, v = code >> 4, code & 0x0f
    return (s <= 2 and v >= 1 and v <= 9) or (s == 3 and v >= 1 and v <= 7)
end

--- Index 0..33 of a code (the analysis' count arrays), nil for anything else.
function tiles.index(code)
    if not tiles.isValid(code) then return nil end
    return (code >> 4) * 9 + (code & 0x0f) - 1
end

function tiles.code(index)
    return ((index % 9) + 1) | ((index // 9) << 4)
end

--- A short plain name: "5萬", "東".
function tiles.name(code)
    if not tiles.isValid(code) then return '-' end
    local s, v = code >> 4, code & 0x0f
    if s == 3 then return HONOURS[v] end
    return NUMERALS[v] .. SUITS[s]
end

--- The face text of a tile widget, with colour markup, on two lines for the suits.
function tiles.face(code)
    if not tiles.isValid(code) then return '' end
    local s, v = code >> 4, code & 0x0f
    if s == 3 then return '[' .. HONOUR_COLOURS[v] .. ']' .. HONOURS[v] .. '[-]' end
    return '[202020]' .. NUMERALS[v] .. '[-]\n[' .. SUIT_COLOURS[s] .. ']' .. SUITS[s] .. '[-]'
end

--- Sorted copy of a list of codes; the wildcard (when given) goes first.
function tiles.sorted(list, wild)
    local copy = {}
    for i, c in ipairs(list) do copy[i] = c end
    table.sort(copy, function(a, b)
        local aw, bw = a == wild, b == wild
        if aw ~= bw then return aw end
        return a < b
    end)
    return copy
end

--- Count array (Lua table indexed 0..33) of a list of codes.
function tiles.counts(list)
    local counts = {}
    for i = 0, tiles.KINDS - 1 do counts[i] = 0 end
    for _, c in ipairs(list) do
        local i = tiles.index(c)
        if i then counts[i] = counts[i] + 1 end
    end
    return counts
end

--- "1,2,3" for ScriptArrays.Ints.
function tiles.csv(list)
    local parts = {}
    for i, c in ipairs(list) do parts[i] = tostring(c) end
    return table.concat(parts, ',')
end

tiles.HAND_TYPES = { '平胡', '对对胡', '七对', '清一色', '金钩钓', '清对', '龙七对', '清七对', '清龙七对', '清金钩钓', '带幺九', '清带幺九', '将金钩钓' }
tiles.HAND_TYPES_EN = { 'Plain win', 'All pongs', 'Seven pairs', 'Full flush', 'Golden hook', 'Flush pongs', 'Dragon seven pairs',
    'Flush seven pairs', 'Flush dragon seven pairs', 'Flush golden hook', 'Terminals in every set', 'Flush terminals', 'Pure golden hook' }

--- The hand type in both languages ("七对 Seven pairs"), '' for none.
function tiles.handTypeName(huType)
    local zh = tiles.HAND_TYPES[huType]
    return zh and (zh .. ' ' .. tiles.HAND_TYPES_EN[huType]) or ''
end

return tiles
