-- What a replayed discard gave away, from the shanten analysis (CS.Frame.Game.Lobby.DiscardAdvice):
-- the hand's distance to ready (shanten) with the drawn tile and after the discard, and the
-- discards that would have kept the most tiles advancing the hand, with their counts among the
-- tiles the discarding seat could not see.
local DiscardAdvice = CS.Frame.Game.Lobby.DiscardAdvice
local ScriptArrays = CS.Mirel.ScriptArrays
local json = require 'rapidjson'
local tiles = require 'util.tiles'
local Ting = require 'table.Ting'

local DiscardReview = {}

DiscardReview.SHOWN_ACCEPTED = 5   -- accepted kinds written out per discard; the total counts them all

--- The review of `discard` ({ tile, state } from table.Replay.discardAt): { tile, before, after,
--- chosen, best }, each option { discard, shanten, total, accepted = { {code, unseen}, ... } }; nil
--- when the analysis cannot take the hand.
function DiscardReview.of(discard)
    local s = discard.state
    local melds = s.seats[s.mySeat].melds
    local unseen = Ting.unseen(s.hand, s.seats)
    local text = DiscardAdvice.Analyse(ScriptArrays.Ints(tiles.csv(s.hand)), #melds, ScriptArrays.Ints(tiles.csv(unseen)), s.wild or 0)
    if not text then return nil end
    local data = json.decode(text)
    local review = { tile = discard.tile, before = data.shanten, best = {} }
    local top = data.options[1]
    for _, o in ipairs(data.options) do
        if o.discard == discard.tile then review.chosen, review.after = o, o.shanten end
        if o.shanten == top.shanten and o.total == top.total then review.best[#review.best + 1] = o end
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
