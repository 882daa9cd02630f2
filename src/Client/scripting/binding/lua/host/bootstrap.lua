-- Run by the host once per state, first, with the full standard library. Returns the helpers the
-- host keeps for the life of the state.
--
-- Host functions written in C# never raise a Lua error themselves (a longjmp over managed frames
-- corrupts the runtime): they return FAIL followed by the error value, and `guard` turns that
-- into an error raised here, in Lua.

local error, tostring, traceback = error, tostring, debug.traceback

local FAIL = setmetatable({}, { __name = "host failure", __metatable = false })

local function pass(first, ...)
    if first == FAIL then
        error((...), 2)
    end
    return first, ...
end

local function guard(f)
    return function(...)
        return pass(f(...))
    end
end

-- Message handler of the host's protected calls: the error text and the traceback of the
-- frames that raised it.
local function handler(e)
    return traceback(tostring(e), 2)
end

-- Protected field read for the host (metatables of script tables may raise).
local function get(t, k)
    return t[k]
end

local function set(t, k, v)
    t[k] = v
end

return { FAIL = FAIL, guard = guard, handler = handler, get = get, set = set }
