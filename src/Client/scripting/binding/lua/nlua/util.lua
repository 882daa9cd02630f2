-- nlua.util: Lua coroutines as engine fibers, Lua functions as host delegates.
local _, host = ...
local create, pack, unpack = coroutine.create, table.pack, table.unpack

local util = {}

--- An IEnumerator the engine's fibers run (component:StartFiber(...)): each step resumes a
--- coroutine running fn(...); coroutine.yield(wait) hands the engine a wait object
--- (CS.Engine.Fibers.WaitForSeconds(1), another generator, a Fiber, ...; nothing waits a frame).
--- An error ends the fiber and is logged with its traceback.
function util.cs_generator(fn, ...)
    local args = pack(...)
    return host.enumerator(create(function()
        return fn(unpack(args, 1, args.n))
    end))
end

--- A host delegate of a registered delegate type (its class from CS) that calls fn; an error in
--- fn is logged with its traceback and the delegate returns the type's default.
util.delegate = host.delegate

--- A System.Action that calls fn, errors logged likewise.
util.action = host.action

return util
