-- The table's structured event stream (Mirel.GameEventStream): one JSON object per event, with
-- its kind in "event" and a running number in "n". Nothing is encoded when no stream is set.
local GameEventStream = CS.Mirel.GameEventStream
local json = require 'rapidjson'

local events = {}

local enabled
local count = 0

--- Emits event `kind` with `fields` (a table of plain values; it gets "event" and "n").
function events.emit(kind, fields)
    if enabled == nil then enabled = GameEventStream.Enabled end
    if not enabled then return end
    count = count + 1
    fields.event, fields.n = kind, count
    GameEventStream.Append(json.encode(fields))
end

return events
