-- Delayed calls on the resource module's component (fibers run by the frame loop).
local MResourceModule = CS.Mirel.MResourceModule
local WaitForSeconds = CS.Engine.Fibers.WaitForSeconds
local util = require 'nlua.util'
local safe = require 'util.safe'

local timer = {}

--- fn() after `seconds` of game time; returns a handle for timer.cancel.
function timer.after(seconds, fn)
    local handle = { live = true }
    MResourceModule.Instance:StartFiber(util.cs_generator(function()
        coroutine.yield(WaitForSeconds(seconds))
        if handle.live then safe.call(fn) end
    end))
    return handle
end

function timer.cancel(handle)
    if handle then handle.live = false end
end

return timer
