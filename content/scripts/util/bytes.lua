-- Byte arrays the host hands over (a packet's Data) reach scripts as host objects; the protobuf
-- codec reads Lua strings. Packets are at most 16 KB, so a copy by index is cheap enough.
local char, concat = string.char, table.concat

local bytes = {}

local CHUNK = 200

--- The bytes of a host byte array as a Lua string ("" for nil).
function bytes.tostring(data)
    if data == nil then
        return ''
    end
    local n = data.Length
    local parts, values = {}, {}
    local i = 0
    while i < n do
        local last = math.min(i + CHUNK, n) - 1
        local k = 0
        for j = i, last do
            k = k + 1
            values[k] = data[j]
        end
        parts[#parts + 1] = char(table.unpack(values, 1, k))
        i = last + 1
    end
    return concat(parts)
end

return bytes
