-- Command numbers and message names of the game servers (docs/protocol.md).
local pb = require 'protobuf.c'

local Protocol = {}

Protocol.SYSTEM, Protocol.LOGIN, Protocol.LOBBY, Protocol.GAME = 1, 10, 20, 30

-- main command -> sub command -> message name (package mahjong)
local MESSAGES = {
    [1] = { [1] = 'Heartbeat', [2] = 'ErrorNotice' },
    [10] = { [1] = 'LoginRequest', [2] = 'LoginReply', [3] = 'RegisterRequest', [4] = 'RegisterReply' },
    [20] = { [1] = 'EnterLobbyRequest', [2] = 'EnterLobbyReply', [3] = 'QuickMatchRequest', [4] = 'QuickMatchReply',
             [5] = 'CancelMatchRequest', [6] = 'CancelMatchReply', [7] = 'MatchFound', [8] = 'RejoinRequest', [9] = 'RejoinReply',
             [20] = 'CreateRoomRequest', [21] = 'CreateRoomReply', [22] = 'JoinRoomRequest', [23] = 'JoinRoomReply',
             [24] = 'LeaveRoomRequest', [25] = 'LeaveRoomReply', [26] = 'StartRoomRequest', [27] = 'StartRoomReply',
             [28] = 'RoomUpdate',
             [40] = 'RoundListRequest', [41] = 'RoundListReply', [42] = 'RoundRecordRequest', [43] = 'RoundRecordReply' },
    [30] = { [1] = 'JoinTableRequest', [2] = 'JoinTableReply', [3] = 'RoundStarted', [4] = 'TileDrawn', [5] = 'PlayerAction',
             [6] = 'TileDiscarded', [7] = 'ActionPrompt', [8] = 'MeldDeclared', [9] = 'RoundResult', [10] = 'NextRoundRequest',
             [11] = 'LeaveTableRequest', [12] = 'LeaveTableReply', [13] = 'ActionRejected', [14] = 'SeatChanged',
             [15] = 'VoiceClipNotice', [20] = 'QuickChatRequest', [21] = 'QuickChatNotice', [22] = 'QuickChatRejected' },
}

local COMMANDS = {}
for main, subs in pairs(MESSAGES) do
    for sub, name in pairs(subs) do
        COMMANDS[name] = { main, sub }
    end
end

local loaded = false

--- Loads the descriptor set once per Lua state.
function Protocol.load()
    if not loaded then
        pb.load(require 'proto.mahjong')
        loaded = true
    end
end

--- The message name of a command, or nil.
function Protocol.messageOf(main, sub)
    local subs = MESSAGES[main]
    return subs and subs[sub]
end

--- main, sub of a message name.
function Protocol.commandOf(name)
    local c = COMMANDS[name]
    assert(c, 'unknown message ' .. tostring(name))
    return c[1], c[2]
end

function Protocol.encode(name, body)
    return pb.encode('mahjong.' .. name, body or {})
end

--- The body of message `name` from `bytes`: a Lua string, or a received packet's payload as the
--- host hands it over (the codec reads it in place).
function Protocol.decode(name, bytes)
    return pb.decode('mahjong.' .. name, bytes)
end

return Protocol
