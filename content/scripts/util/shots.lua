-- Screenshots of the game's screens for the visual tests (setting Mirel.Game/Screenshots = 1),
-- taken once each, a moment after the screen appeared.
local GameScreenshot = CS.Mirel.GameScreenshot
local settings = require 'util.settings'
local timer = require 'util.timer'

local shots = {}
local taken = {}

function shots.take(name, delay)
    if taken[name] or not settings.screenshots() then return end
    taken[name] = true
    timer.after(delay or 0, function() GameScreenshot.Capture(name) end)
end

return shots
