-- What a replayed discard gave away, from the shanten analysis (CS.Frame.Game.Lobby.ShantenAnalysis
-- on count arrays): the hand's distance to ready (shanten) with the drawn tile and after the
-- discard, and the discards that would have kept the most tiles advancing the hand, with their
-- counts among the tiles the discarding seat could not see.
local Shanten = CS.Frame.Game.Lobby.ShantenAnalysis
local ScriptArrays = CS.Mirel.ScriptArrays
local tiles = require 'util.tiles'
local Ting = require 'table.Ting'

local DiscardReview = {}

DiscardReview.SHOWN_ACCEPTED = 5   -- accepted kinds written out per discard; the total counts them all

--- A count array of the analysis ("a,b,..." over the 34 tile indices) of a list of codes.
local function countArray(list)
    local counts = tiles.counts(list)
    local parts = {}
    for i = 0, tiles.KINDS - 1 do parts[i + 1] = tostring(counts[i]) end
    return ScriptArrays.Ints(table.concat(parts, ','))
end

--- One discard option of the analysis as { discard (a code), shanten, total, accepted = { {code, unseen}, ... } }.
local function optionOf(o)
    local accepted = {}
    for kind = 0, tiles.KINDS - 1 do
        if o.Accepted:Contains(kind) then accepted[#accepted + 1] = { tiles.code(kind), o.Accepted:CountOf(kind) } end
    end
    return { discard = tiles.code(o.Discard), shanten = o.Shanten, total = o.Accepted.Total, accepted = accepted }
end

--- The review of `discard` ({ tile, state } from table.Replay.discardAt): { tile, before, after,
--- chosen, best }, each option { discard, shanten, total, accepted }; nil when the analysis cannot
--- take the hand (its reason is logged by the caller's protected call).
function DiscardReview.of(discard)
    local s = discard.state
    local melds = #s.seats[s.mySeat].melds
    local hand, unseen = countArray(s.hand), countArray(Ting.unseen(s.hand, s.seats))
    local wild = s.wild ~= 0 and tiles.index(s.wild) or -1
    local review = { tile = discard.tile, before = Shanten.Shanten(hand, melds, wild), best = {} }
    local options = Shanten.DiscardOptions(hand, melds, unseen, wild)
    local top = options[0]
    for i = 0, options.Length - 1 do
        local o = options[i]
        if tiles.code(o.Discard) == discard.tile then review.chosen = optionOf(o); review.after = o.Shanten end
        if o.Shanten == top.Shanten and o.Accepted.Total == top.Accepted.Total then review.best[#review.best + 1] = optionOf(o) end
    end
    return review
end

local function shanten(n)
    if n < 0 then return '和 won' end
    if n == 0 then return '听 ready' end
    return tostring(n)
end

local function accepted(option)
    local parts = {}
    for i, a in ipairs(option.accepted) do
        if i > DiscardReview.SHOWN_ACCEPTED then parts[#parts + 1] = '…' break end
        parts[#parts + 1] = tiles.name(a[1]) .. '×' .. a[2]
    end
    return table.concat(parts, ' ') .. ' (' .. option.total .. ')'
end

--- The review as the lines beside the discard.
function DiscardReview.describe(review)
    local lines = { '打 Discard ' .. tiles.name(review.tile) .. '   向听 Shanten ' .. shanten(review.before) .. ' → ' .. shanten(review.after or review.before) }
    if review.chosen then lines[#lines + 1] = '进张 Accepted ' .. accepted(review.chosen) end
    local best = {}
    for i, o in ipairs(review.best) do
        if i > 3 then break end
        best[#best + 1] = tiles.name(o.discard)
    end
    lines[#lines + 1] = '最多进张 Most accepted: 打 ' .. table.concat(best, ' / ') .. '  ' .. accepted(review.best[1])
    return table.concat(lines, '\n')
end

return DiscardReview
