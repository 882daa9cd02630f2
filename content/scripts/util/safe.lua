-- Calls into the game's own functions from host callbacks go through here: an error is logged
-- and the caller (the engine, a widget, the network manager) carries on. Scripts have no debug
-- library, so the message (with its "file:line:" prefix) is all there is to log.
local Log = CS.Mirel.Log

local safe = {}

local function report(err)
    Log.Error('Lua error: ' .. tostring(err))
    return err
end

--- fn wrapped so that it never raises (errors are logged) and returns nothing: the host calls
--- it as a delegate without a result, and the binding expects exactly no values back.
function safe.wrap(fn)
    return function(...)
        xpcall(fn, report, ...)
    end
end

--- Runs fn(...) now, logging an error instead of raising it; returns whether it succeeded.
function safe.call(fn, ...)
    return (xpcall(fn, report, ...))
end

return safe
