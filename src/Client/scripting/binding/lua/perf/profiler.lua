-- perf.profiler: time spent per Lua function between start and stop, measured with a debug hook
-- on calls and returns of the coroutine that called start.
local _, host = ...
local debug, clock = host.debug, host.clock

local profiler = {}

local stats, stack
local running = false
-- The host's count hook (the instruction budget) shares the coroutine's one hook slot: it is
-- chained while profiling and put back afterwards.
local kept_hook, kept_count

local function hook(event)
    if event == "count" then
        kept_hook(event)
        return
    end
    if event == "call" or event == "tail call" then
        local info = debug.getinfo(2, "f")
        stack[#stack + 1] = { info.func, clock(), event == "tail call" }
        return
    end
    -- A return ends the returning function and every function it replaced by tail calls.
    local now = clock()
    while #stack > 0 do
        local frame = stack[#stack]
        stack[#stack] = nil
        local entry = stats[frame[1]]
        if entry == nil then
            entry = { calls = 0, seconds = 0 }
            stats[frame[1]] = entry
        end
        entry.calls = entry.calls + 1
        entry.seconds = entry.seconds + (now - frame[2])
        if not frame[3] then
            break
        end
    end
end

function profiler.start()
    stats, stack = {}, {}
    if not running then
        local previous, _, count = debug.gethook()
        kept_hook, kept_count = previous, count
    end
    running = true
    if kept_hook ~= nil and kept_count > 0 then
        debug.sethook(hook, "cr", kept_count)
    else
        debug.sethook(hook, "cr")
    end
end

function profiler.stop()
    if running then
        if kept_hook ~= nil and kept_count > 0 then
            debug.sethook(kept_hook, "", kept_count)
        else
            debug.sethook()
        end
        running = false
    end
end

local function describe(func)
    local info = debug.getinfo(func, "S")
    if info.what == "C" then
        return "[C] " .. tostring(func)
    end
    return info.short_src .. ":" .. info.linedefined
end

--- Per-function results of the last run, slowest first: { { name =, calls =, seconds = }, ... }.
function profiler.results()
    local list = {}
    for func, entry in pairs(stats or {}) do
        list[#list + 1] = { name = describe(func), calls = entry.calls, seconds = entry.seconds }
    end
    table.sort(list, function(a, b)
        return a.seconds > b.seconds
    end)
    return list
end

--- A printable table of the `limit` (default 20) slowest functions.
function profiler.report(limit)
    limit = limit or 20
    local lines = { "    ms    calls  function" }
    for i, item in ipairs(profiler.results()) do
        if i > limit then
            break
        end
        lines[#lines + 1] = string.format("%8.3f %8d  %s", item.seconds * 1000, item.calls, item.name)
    end
    return table.concat(lines, "\n")
end

return profiler
