-- The frame's Lua updates. The host writes update functions into `slots` (holes are disarmed
-- slots) and calls `run(from, to)` once per frame; after an error it asks `failed()` for the slot
-- that raised and runs on from the next one.

local slots = {}
local at = 0

local function run(from, to)
    for i = from, to do
        local update = slots[i]
        if update then
            at = i
            update()
        end
    end
end

local function failed()
    return at
end

return slots, run, failed
