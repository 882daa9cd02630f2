-- Closes the state for downloaded scripts. Run by the host once per state, after the native
-- modules were registered, with the full standard library. `S` is built by the host:
--   guard, barrier, blocked       failure wrapper, protected-call wrapper of NLua functions, member
--                                 names refused on host objects
--   pcall, xpcall, resume         protected calls entered from the host
--   searcher, builtin             the host's script loaders and the layer's own modules
--   privileged                    what the layer's own modules may use (debug, clock, ...)
--   types                         { { assembly, fullName, namespace path parts..., name }, ... }
--   members, is_of                { { type's fullName, member, replacement's fullName or false }, ... }
--                                 and is_of(target, i): whether target is of member i's type
--   count_hook, hook_interval,    the instruction budget: the host's answer every hook_interval
--   over_budget                   instructions (nil, or the error to raise), and whether the
--                                 running call from the host is past its budget
--   strings                       find, match, gmatch, gsub within the budget
local S = ...

local registry = debug.getregistry()
local rawgetmetatable = debug.getmetatable
local guard, barrier, blocked = S.guard, S.barrier, S.blocked
local error, tostring, type, select, rawget, rawset, pairs, ipairs = error, tostring, type, select, rawget, rawset, pairs, ipairs
local luanet = luanet

-- Members hidden from scripts or replaced by a script-facing form, by member name:
-- special[name] = { { i = index into S.members, value = replacement or false }, ... }, filled
-- once the replacement types are imported (below).
local special = {}
local is_of = S.is_of

local function guarded_index(raw, level)
    local call = guard(barrier(raw))
    return function(target, key)
        if blocked[key] then
            error("member '" .. tostring(key) .. "' is not reachable from scripts", level)
        end
        local entries = special[key]
        if entries ~= nil then
            for i = 1, #entries do
                local entry = entries[i]
                if is_of(target, entry.i) then
                    if entry.value == false then
                        error("member '" .. tostring(key) .. "' of " .. S.members[entry.i][1] .. " is not reachable from scripts", level)
                    end
                    return entry.value
                end
            end
        end
        return call(target, key)
    end
end

-- NLua's metatables: class proxies, method wrappers, base access. Every entry into NLua goes
-- through a barrier (a protected call entered from C#) that also refuses reflection results.
local class_mt = registry.luaNet_class
local raw_class_index = class_mt.__index
class_mt.__index = guarded_index(class_mt.__index, 2)
class_mt.__call = guard(barrier(class_mt.__call))
local function_mt = registry.luaNet_function
function_mt.__call = guard(barrier(function_mt.__call))
local base_mt = registry.luaNet_searchbase
base_mt.__index = guarded_index(base_mt.__index, 2)

-- Objects' metatables are made per .NET type on demand and share one Lua index function whose
-- environment is the `luanet` table: member lookups of every object go through these two.
luanet.get_object_member = guarded_index(luanet.get_object_member, 3)
luanet.getmetatable = rawgetmetatable

-- The metatable of one .NET type: its setters and delegate calls go through barriers too, and
-- scripts cannot reach it. The host applies this to each such metatable when it first meets it.
local function protect(mt)
    if rawget(mt, "__metatable") == false then
        return
    end
    local call, newindex = rawget(mt, "__call"), rawget(mt, "__newindex")
    if call ~= nil then
        rawset(mt, "__call", guard(barrier(call)))
    end
    if newindex ~= nil then
        rawset(mt, "__newindex", guard(barrier(newindex)))
    end
    rawset(mt, "__metatable", false)
end

for key, mt in pairs(registry) do
    if type(key) == "string" and type(mt) == "table" then
        if rawget(mt, "cache") ~= nil then
            protect(mt)
        elseif key:sub(1, 7) == "luaNet_" then
            rawset(mt, "__metatable", false)
        end
    end
end

-- The global CS table: registered host types by namespace.
local CS = {}
do
    local loaded = {}
    local load_assembly, import_type = luanet.load_assembly, luanet.import_type
    for _, entry in ipairs(S.types) do
        local assembly, full_name = entry[1], entry[2]
        if not loaded[assembly] then
            load_assembly(assembly)
            loaded[assembly] = true
        end
        local class = import_type(full_name)
        if class == nil then
            error("host type " .. full_name .. " could not be imported")
        end
        local node = CS
        for i = 3, #entry - 1 do
            local part = entry[i]
            local child = rawget(node, part)
            if child == nil then
                child = {}
                rawset(node, part, child)
            elseif type(child) ~= "table" then
                error("host type " .. full_name .. ": " .. part .. " is a type, not a namespace")
            end
            node = child
        end
        rawset(node, entry[#entry], class)
    end
end
_G.CS = CS

for i, member in ipairs(S.members) do
    local value = false
    if member[3] then
        value = raw_class_index(luanet.import_type(member[3]), member[2])
    end
    local entries = special[member[2]] or {}
    entries[#entries + 1] = { i = i, value = value }
    special[member[2]] = entries
end

-- Protected calls are entered from C#, so an error or a yield that skips managed frames always
-- lands in a call the runtime can return through. Past the instruction budget their failure is
-- passed on: nothing a script catches lets it run on.
local host_resume, host_pcall, host_xpcall, over_budget = S.resume, S.pcall, S.xpcall, S.over_budget
local function pass_budget_error(ok, ...)
    if not ok and over_budget() then
        error((...), 0)
    end
    return ok, ...
end
local function resume(...)
    return pass_budget_error(host_resume(...))
end
pcall = function(...)
    return pass_budget_error(host_pcall(...))
end
xpcall = function(...)
    return pass_budget_error(host_xpcall(...))
end
coroutine.resume = resume

local function wrap_results(ok, ...)
    if ok then
        return ...
    end
    local e = ...
    error(e, type(e) == "string" and 2 or 0)
end

coroutine.wrap = function(f)
    local co = coroutine.create(f)
    return function(...)
        return wrap_results(resume(co, ...))
    end
end

-- Text chunks only: precompiled chunks are not verified by the interpreter.
local raw_load = load
load = function(chunk, chunkname, mode, ...)
    if type(chunk) ~= "string" then
        return nil, "load: only text chunks are accepted"
    end
    if select("#", ...) > 0 then
        return raw_load(chunk, chunkname, "t", (...))
    end
    return raw_load(chunk, chunkname, "t")
end
dofile = nil
loadfile = nil

-- require: preloaded modules, then the host's loaders, then the layer's own modules.
local builtin_source = guard(S.builtin)
local privileged = S.privileged
local function builtin_searcher(name)
    local chunk = builtin_source(name)
    if chunk == nil then
        return "\n\tno built-in module '" .. name .. "'"
    end
    return function()
        return chunk(name, privileged)
    end, ":builtin:" .. name
end
package.searchers = { package.searchers[1], guard(S.searcher), builtin_searcher }
package.loadlib = nil
package.searchpath = nil
package.path = ""
package.cpath = ""

-- Finalizers of script tables would run inside the collector, where no hook interrupts them.
local raw_setmetatable = setmetatable
setmetatable = function(t, mt)
    if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
        error("__gc metamethods are not available to scripts", 2)
    end
    return raw_setmetatable(t, mt)
end

-- Strings share one metatable, the host's scripts' as much as the game's: scripts read it as
-- false and cannot replace what it holds.
rawgetmetatable("").__metatable = false

-- The pattern functions of the host count their steps against the budget (the library's run in
-- C, out of the hook's reach); string.rep of an empty string would loop in C without producing anything.
for name, f in pairs(S.strings) do
    string[name] = f
end
do
    local rep = string.rep
    string.rep = function(s, n, sep)
        if s == "" and (sep == nil or sep == "") and type(n) == "number" then
            return rep(s, n > 0 and 1 or 0, sep)
        end
        return rep(s, n, sep)
    end
end

-- The instruction budget: every hook_interval instructions the host is asked; its answer is raised
-- here. A new coroutine inherits the count but not the Lua function of a hook, so it gets its own.
do
    local count_hook, interval, sethook = S.count_hook, S.hook_interval, debug.sethook
    local function budget()
        local message = count_hook()
        if message ~= nil then
            error(message, 0)
        end
    end
    sethook(budget, "", interval)
    local raw_create = coroutine.create
    coroutine.create = function(f)
        local co = raw_create(f)
        sethook(co, budget, "", interval)
        return co
    end
end

for _, name in ipairs({ "os", "io", "debug", "luanet" }) do
    package.loaded[name] = nil
    _G[name] = nil
end
for _, name in ipairs({ "import", "load_assembly", "import_type", "make_object", "free_object" }) do
    _G[name] = nil
end

return protect
