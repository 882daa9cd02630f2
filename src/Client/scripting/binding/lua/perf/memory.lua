-- perf.memory: the state's memory total and its largest tables.
local _, host = ...
local debug = host.debug

local memory = {}

local MAX_TABLES = 100000

--- Kilobytes in use by the state.
function memory.total()
    return collectgarbage("count")
end

local function child_path(path, key)
    if type(key) == "string" and key:match("^[%a_][%w_]*$") then
        return path .. "." .. key
    end
    return path .. "[" .. tostring(key) .. "]"
end

--- The `limit` (default 10) tables with the most entries reachable from the globals and the
--- registry (breadth first, at most 100000 tables visited): { { path =, entries = }, ... }.
function memory.largest_tables(limit)
    limit = limit or 10
    local seen, queue, found = {}, {}, {}
    local head = 1
    local function visit(t, path)
        if type(t) == "table" and not seen[t] and #queue < MAX_TABLES then
            seen[t] = true
            queue[#queue + 1] = { t, path }
        end
    end
    -- The walk's own tables are not part of the picture.
    seen[seen], seen[queue], seen[found] = true, true, true
    visit(_G, "_G")
    visit(debug.getregistry(), "registry")
    while head <= #queue do
        local t, path = queue[head][1], queue[head][2]
        head = head + 1
        local entries = 0
        for k, v in next, t do
            entries = entries + 1
            visit(k, path .. "{key}")
            visit(v, child_path(path, k))
        end
        visit(debug.getmetatable(t), path .. "{metatable}")
        found[#found + 1] = { path = path, entries = entries }
    end
    table.sort(found, function(a, b)
        return a.entries > b.entries
    end)
    local result = {}
    for i = 1, math.min(limit, #found) do
        result[i] = found[i]
    end
    return result
end

--- A printable summary: the total and the largest tables.
function memory.report(limit)
    local lines = { string.format("Lua memory: %.1f KB", memory.total()) }
    for _, item in ipairs(memory.largest_tables(limit)) do
        lines[#lines + 1] = string.format("%8d  %s", item.entries, item.path)
    end
    return table.concat(lines, "\n")
end

return memory
