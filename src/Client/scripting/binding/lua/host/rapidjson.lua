-- The scripts' JSON module "rapidjson", over the lua-cjson codec handed in by the host.
local cjson = ...

local error, type, tostring, tonumber, pairs, ipairs, next, pcall = error, type, tostring, tonumber, pairs, ipairs, next, pcall
local rawget, rawlen, getmetatable, setmetatable = rawget, rawlen, getmetatable, setmetatable
local concat, sort = table.concat, table.sort
local format, rep = string.format, string.rep
local math_type, tointeger, huge = math.type, math.tointeger, math.huge

local codec = cjson.new()
codec.decode_invalid_numbers(false)
local cjson_decode = codec.decode

local json = {}
local null = cjson.null
json.null = null

local OBJECT = { __jsontype = "object" }
local ARRAY = { __jsontype = "array" }

--- Marks a table (a new one when none is given) to encode as a JSON object, also when empty.
function json.object(t)
    return setmetatable(t or {}, OBJECT)
end

--- Marks a table (a new one when none is given) to encode as a JSON array, also when empty.
function json.array(t)
    return setmetatable(t or {}, ARRAY)
end

local ESCAPES = {
    ['"'] = '\\"', ["\\"] = "\\\\", ["\b"] = "\\b", ["\f"] = "\\f",
    ["\n"] = "\\n", ["\r"] = "\\r", ["\t"] = "\\t",
}
local function escape(c)
    return ESCAPES[c] or format("\\u%04x", c:byte())
end

local function quote(s)
    return '"' .. s:gsub('[%c"\\]', escape) .. '"'
end

local function number_text(n, path)
    if math_type(n) == "integer" then
        return format("%d", n)
    end
    if n ~= n or n == huge or n == -huge then
        error("rapidjson.encode: cannot encode " .. tostring(n) .. " at " .. path, 0)
    end
    local text
    for digits = 14, 17 do
        text = format("%." .. digits .. "g", n)
        if tonumber(text) == n then
            break
        end
    end
    if not text:find("[%.eEn]") then
        text = text .. ".0"
    end
    return text
end

-- "array" when marked so or when its keys are exactly 1..n (n > 0); "object" otherwise.
local function shape(t)
    local mt = getmetatable(t)
    local mark = type(mt) == "table" and rawget(mt, "__jsontype")
    if mark == "array" or mark == "object" then
        return mark
    end
    local n = rawlen(t)
    if n == 0 then
        return "object"
    end
    local count = 0
    for _ in next, t do
        count = count + 1
        if count > n then
            return "object"
        end
    end
    return count == n and "array" or "object"
end

local function key_text(k, path)
    local kt = type(k)
    if kt == "string" then
        return k
    elseif kt == "number" then
        return number_text(k, path)
    end
    error("rapidjson.encode: cannot encode a " .. kt .. " key at " .. path, 0)
end

local encode_value

local function encode_table(t, out, path, options, depth, visiting)
    if visiting[t] then
        error("rapidjson.encode: the table at " .. path .. " contains itself", 0)
    end
    if depth > 1000 then
        error("rapidjson.encode: nesting deeper than 1000 at " .. path, 0)
    end
    visiting[t] = true
    local pretty = options.pretty
    local inner = pretty and "\n" .. rep("    ", depth + 1) or ""
    local outer = pretty and "\n" .. rep("    ", depth) or ""
    if shape(t) == "array" then
        local n = rawlen(t)
        if n == 0 then
            out[#out + 1] = "[]"
        else
            out[#out + 1] = "["
            for i = 1, n do
                if i > 1 then
                    out[#out + 1] = ","
                end
                out[#out + 1] = inner
                encode_value(rawget(t, i), out, path .. "[" .. i .. "]", options, depth + 1, visiting)
            end
            out[#out + 1] = outer .. "]"
        end
    else
        local keys = {}
        for k in next, t do
            keys[#keys + 1] = { key_text(k, path), k }
        end
        if options.sort_keys then
            sort(keys, function(a, b)
                return a[1] < b[1]
            end)
        end
        if #keys == 0 then
            out[#out + 1] = "{}"
        else
            out[#out + 1] = "{"
            local separator = pretty and ": " or ":"
            for i, key in ipairs(keys) do
                if i > 1 then
                    out[#out + 1] = ","
                end
                out[#out + 1] = inner .. quote(key[1]) .. separator
                encode_value(rawget(t, key[2]), out, path .. "." .. key[1], options, depth + 1, visiting)
            end
            out[#out + 1] = outer .. "}"
        end
    end
    visiting[t] = nil
end

encode_value = function(v, out, path, options, depth, visiting)
    local vt = type(v)
    if vt == "string" then
        out[#out + 1] = quote(v)
    elseif vt == "number" then
        out[#out + 1] = number_text(v, path)
    elseif vt == "boolean" then
        out[#out + 1] = v and "true" or "false"
    elseif v == nil or v == null then
        out[#out + 1] = "null"
    elseif vt == "table" then
        encode_table(v, out, path, options, depth, visiting)
    else
        error("rapidjson.encode: cannot encode a " .. vt .. " at " .. path, 0)
    end
end

local NO_OPTIONS = {}

--- JSON text of a value. options: pretty (indented, four spaces), sort_keys (object keys in order).
function json.encode(value, options)
    if options ~= nil and type(options) ~= "table" then
        error("rapidjson.encode: options must be a table", 2)
    end
    local out = {}
    local ok, e = pcall(encode_value, value, out, "$", options or NO_OPTIONS, 0, {})
    if not ok then
        error(e, 2)
    end
    return concat(out)
end

-- cjson reads every number as a float: numbers with an integral value become integers again.
local function integers(v, depth)
    if type(v) ~= "table" or depth > 1000 then
        return v
    end
    for k, x in pairs(v) do
        if math_type(x) == "float" and x == x and x >= -9007199254740992 and x <= 9007199254740992 then
            local i = tointeger(x)
            if i then
                v[k] = i
            end
        elseif type(x) == "table" then
            integers(x, depth + 1)
        end
    end
    return v
end

--- The value of a JSON text; a malformed text raises an error naming the character position.
function json.decode(text)
    if type(text) ~= "string" then
        error("rapidjson.decode: expects a string, got " .. type(text), 2)
    end
    local ok, value = pcall(cjson_decode, text)
    if not ok then
        error("rapidjson.decode: " .. tostring(value), 2)
    end
    if math_type(value) == "float" then
        return tointeger(value) or value
    end
    return integers(value, 0)
end

return json
