-- A round record kept in a file of the replay folder (CS.Mirel.ReplayFiles), to be opened again
-- later: the line "MJREPLAY 1" and the record (mahjong.RoundRecord) as JSON. Reading is bounded
-- and checks the whole record before anything uses it; a file that fails says why, in both
-- languages.
local json = require 'rapidjson'
local tiles = require 'util.tiles'
local Protocol = require 'net.Protocol'
local pb = require 'protobuf.c'

local ReplayFile = {}

-- The host's replay folder, looked up when a file is read or written (checking a record needs no host).
local function files() return CS.Mirel.ReplayFiles end

ReplayFile.HEADER = 'MJREPLAY 1\n'
ReplayFile.MAX_BYTES = 64 * 1024     -- a round records in a few kilobytes (the host's bound too)
ReplayFile.MAX_EVENTS = 1000         -- deal, draws, discards, melds and the result of one round

local function codeOk(code) return math.type(code) == 'integer' and tiles.isValid(code) end

local function tilesOk(list, most)
    if #list > most then return false end
    for _, code in ipairs(list) do
        if not codeOk(code) then return false end
    end
    return true
end

local function seatOk(seat) return math.type(seat) == 'integer' and seat >= 0 and seat <= 3 end

--- What is wrong with decoded record `r` (a reason), or nil when a replay can play it.
function ReplayFile.check(r)
    if r.version ~= 1 then return 'unknown record version ' .. tostring(r.version) end
    if not seatOk(r.dealer) then return 'no such dealer' end
    if r.wildcard ~= 0 and not codeOk(r.wildcard) then return 'the wild tile is not a tile' end
    if not tilesOk(r.wall, 136) then return 'the wall holds something that is not a tile' end
    if #r.seats ~= 4 then return 'a round has four seats, this one ' .. #r.seats end
    local seen = {}
    for _, s in ipairs(r.seats) do
        if not seatOk(s.seat) or seen[s.seat] then return 'the seats are not seats 0 to 3' end
        seen[s.seat] = true
    end
    local events = r.events
    if #events < 2 or #events > ReplayFile.MAX_EVENTS then return 'a round has a deal, a result and at most ' .. ReplayFile.MAX_EVENTS .. ' events' end
    local deal = events[1].deal
    if not deal or #deal.hands ~= 4 then return 'the record does not begin with the deal of four hands' end
    for _, hand in ipairs(deal.hands) do
        if #hand.tiles ~= 13 or not tilesOk(hand.tiles, 13) then return 'a dealt hand is not 13 tiles' end
    end
    local last = -1
    for i = 2, #events do
        local e = events[i]
        if e.at_ms < last then return 'event ' .. i .. ' is earlier than the one before' end
        last = e.at_ms
        local body = e.draw or e.discard or e.meld
        if e.deal then return 'event ' .. i .. ' deals again' end
        if e.result then
            if i ~= #events then return 'the result is not the last event' end
        elseif not body then
            return 'event ' .. i .. ' is empty'
        elseif not seatOk(body.seat) then
            return 'event ' .. i .. ' names no seat'
        elseif e.meld then
            local m = e.meld.meld
            if not (m and (#m.tiles == 3 or #m.tiles == 4) and tilesOk(m.tiles, 4) and seatOk(m.from_seat)) then return 'event ' .. i .. ' is not a meld' end
        elseif not codeOk(body.tile) then
            return 'event ' .. i .. ' names no tile'
        end
    end
    if not events[#events].result then return 'the record has no result' end
    return nil
end

--- The record in file text `text`, or nil and why not.
function ReplayFile.decode(text)
    if type(text) ~= 'string' then return nil, '文件无法读取 The file cannot be read' end
    if #text > ReplayFile.MAX_BYTES then return nil, '文件太大 The file is too large for a replay' end
    if text:sub(1, #ReplayFile.HEADER) ~= ReplayFile.HEADER then return nil, '不是牌局录像 The file is not a replay' end
    local ok, data = pcall(json.decode, text:sub(#ReplayFile.HEADER + 1))
    if not ok or type(data) ~= 'table' then return nil, '录像已损坏 The replay is damaged: it is not JSON' end
    -- Through the codec and back: every field gets the type the schema gives it, or the file is refused.
    Protocol.load()
    local encoded, bytes = pcall(pb.encode, 'mahjong.RoundRecord', data)
    if not encoded then return nil, '录像已损坏 The replay is damaged: ' .. tostring(bytes) end
    local record = pb.decode('mahjong.RoundRecord', bytes)
    local checked, wrong = pcall(ReplayFile.check, record)
    if not checked or wrong then return nil, '录像已损坏 The replay is damaged: ' .. tostring(wrong) end
    return record
end

--- The text of a file holding `record`.
function ReplayFile.encode(record)
    return ReplayFile.HEADER .. json.encode(record)
end

--- The file name of a round's record in the replay folder.
function ReplayFile.nameOf(record)
    return string.format('round-%d.mjr', record.round_id or 0)
end

--- Writes `record` to its file in the replay folder: the file's name, or nil and why not.
function ReplayFile.save(record)
    local name = ReplayFile.nameOf(record)
    local ok, err = pcall(files().Save, name, ReplayFile.encode(record))
    if not ok then return nil, '无法保存录像 The replay cannot be saved: ' .. tostring(err) end
    return name
end

--- The record in replay file `name`, or nil and why not.
function ReplayFile.open(name)
    local ok, text = pcall(files().Load, name)
    if not ok then return nil, '文件无法读取 The file cannot be read: ' .. tostring(text) end
    if text == nil then return nil, '找不到录像 No such replay: ' .. tostring(name) end
    return ReplayFile.decode(text)
end

--- The replay files, the newest first.
function ReplayFile.list()
    local names = {}
    local listed = files().List()
    for i = 0, listed.Length - 1 do names[#names + 1] = listed[i] end
    return names
end

return ReplayFile
