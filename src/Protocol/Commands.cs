/*
 * Links protobuf message types and the command numbers they travel under, in both directions. One
 * table literal is the source; two dictionaries are built from it when the class is initialized
 * and are only read after that. Code that sends hands a message to Of and gets back its numbers;
 * code that receives hands the numbers to TryFind and gets the command, whose Parser reads the
 * body. Neither lookup checks who is sending: Direction is only carried along, so a caller has to
 * test ClientMaySend itself. A new command needs one new row here, and both lookups follow from
 * it.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Mahjong.Protocol;

/// <summary>
/// The table of every command: each message type is the body of exactly one command, so a message
/// names its command and a command names the parser of its body. Immutable; safe from any thread.
/// </summary>
public static class Commands
{
    /// <summary>
    /// Must stay above the two dictionaries: static fields are initialized in textual order, and
    /// both are built from this one. Keep the rows sorted by main and sub number, because All hands
    /// them out as they stand and nothing sorts them. Sub numbers start again under each main
    /// number and may leave gaps, as Lobby does from 9 to 20 and from 28 to 40.
    /// </summary>
    private static readonly Command[] _table =
    [
        Define(MainCommand.System, 1, CommandDirection.Both, Heartbeat.Descriptor),
        Define(MainCommand.System, 2, CommandDirection.ServerToClient, ErrorNotice.Descriptor),

        Define(MainCommand.Login, 1, CommandDirection.ClientToServer, LoginRequest.Descriptor),
        Define(MainCommand.Login, 2, CommandDirection.ServerToClient, LoginReply.Descriptor),
        Define(MainCommand.Login, 3, CommandDirection.ClientToServer, RegisterRequest.Descriptor),
        Define(MainCommand.Login, 4, CommandDirection.ServerToClient, RegisterReply.Descriptor),

        Define(MainCommand.Lobby, 1, CommandDirection.ClientToServer, EnterLobbyRequest.Descriptor),
        Define(MainCommand.Lobby, 2, CommandDirection.ServerToClient, EnterLobbyReply.Descriptor),
        Define(MainCommand.Lobby, 3, CommandDirection.ClientToServer, QuickMatchRequest.Descriptor),
        Define(MainCommand.Lobby, 4, CommandDirection.ServerToClient, QuickMatchReply.Descriptor),
        Define(MainCommand.Lobby, 5, CommandDirection.ClientToServer, CancelMatchRequest.Descriptor),
        Define(MainCommand.Lobby, 6, CommandDirection.ServerToClient, CancelMatchReply.Descriptor),
        Define(MainCommand.Lobby, 7, CommandDirection.ServerToClient, MatchFound.Descriptor),
        Define(MainCommand.Lobby, 8, CommandDirection.ClientToServer, RejoinRequest.Descriptor),
        Define(MainCommand.Lobby, 9, CommandDirection.ServerToClient, RejoinReply.Descriptor),
        Define(MainCommand.Lobby, 20, CommandDirection.ClientToServer, CreateRoomRequest.Descriptor),
        Define(MainCommand.Lobby, 21, CommandDirection.ServerToClient, CreateRoomReply.Descriptor),
        Define(MainCommand.Lobby, 22, CommandDirection.ClientToServer, JoinRoomRequest.Descriptor),
        Define(MainCommand.Lobby, 23, CommandDirection.ServerToClient, JoinRoomReply.Descriptor),
        Define(MainCommand.Lobby, 24, CommandDirection.ClientToServer, LeaveRoomRequest.Descriptor),
        Define(MainCommand.Lobby, 25, CommandDirection.ServerToClient, LeaveRoomReply.Descriptor),
        Define(MainCommand.Lobby, 26, CommandDirection.ClientToServer, StartRoomRequest.Descriptor),
        Define(MainCommand.Lobby, 27, CommandDirection.ServerToClient, StartRoomReply.Descriptor),
        Define(MainCommand.Lobby, 28, CommandDirection.ServerToClient, RoomUpdate.Descriptor),
        Define(MainCommand.Lobby, 40, CommandDirection.ClientToServer, RoundListRequest.Descriptor),
        Define(MainCommand.Lobby, 41, CommandDirection.ServerToClient, RoundListReply.Descriptor),
        Define(MainCommand.Lobby, 42, CommandDirection.ClientToServer, RoundRecordRequest.Descriptor),
        Define(MainCommand.Lobby, 43, CommandDirection.ServerToClient, RoundRecordReply.Descriptor),

        Define(MainCommand.Game, 1, CommandDirection.ClientToServer, JoinTableRequest.Descriptor),
        Define(MainCommand.Game, 2, CommandDirection.ServerToClient, JoinTableReply.Descriptor),
        Define(MainCommand.Game, 3, CommandDirection.ServerToClient, RoundStarted.Descriptor),
        Define(MainCommand.Game, 4, CommandDirection.ServerToClient, TileDrawn.Descriptor),
        Define(MainCommand.Game, 5, CommandDirection.ClientToServer, PlayerAction.Descriptor),
        Define(MainCommand.Game, 6, CommandDirection.ServerToClient, TileDiscarded.Descriptor),
        Define(MainCommand.Game, 7, CommandDirection.ServerToClient, ActionPrompt.Descriptor),
        Define(MainCommand.Game, 8, CommandDirection.ServerToClient, MeldDeclared.Descriptor),
        Define(MainCommand.Game, 9, CommandDirection.ServerToClient, RoundResult.Descriptor),
        Define(MainCommand.Game, 10, CommandDirection.ClientToServer, NextRoundRequest.Descriptor),
        Define(MainCommand.Game, 11, CommandDirection.ClientToServer, LeaveTableRequest.Descriptor),
        Define(MainCommand.Game, 12, CommandDirection.ServerToClient, LeaveTableReply.Descriptor),
        Define(MainCommand.Game, 13, CommandDirection.ServerToClient, ActionRejected.Descriptor),
        Define(MainCommand.Game, 14, CommandDirection.ServerToClient, SeatChanged.Descriptor),
        Define(MainCommand.Game, 15, CommandDirection.ServerToClient, VoiceClipNotice.Descriptor),
        Define(MainCommand.Game, 20, CommandDirection.ClientToServer, QuickChatRequest.Descriptor),
        Define(MainCommand.Game, 21, CommandDirection.ServerToClient, QuickChatNotice.Descriptor),
        Define(MainCommand.Game, 22, CommandDirection.ServerToClient, QuickChatRejected.Descriptor),
    ];

    /// <summary>
    /// Keyed by both numbers together, since CommandId compares by value: 20/1 is EnterLobbyRequest
    /// and 30/1 is JoinTableRequest. ToDictionary throws on a repeated key, so two rows with the
    /// same numbers make the class fail to initialize at its first use instead of one row hiding
    /// the other.
    /// </summary>
    private static readonly Dictionary<CommandId, Command> _byId = _table.ToDictionary(c => c.Id);

    /// <summary>
    /// Keyed by the message's full protobuf name, package included and compared by ordinal. A
    /// repeated body fails initialization just as a repeated number does, which is what keeps the
    /// answer of Of unambiguous.
    /// </summary>
    private static readonly Dictionary<string, Command> _byBody = _table.ToDictionary(c => c.Body.FullName, StringComparer.Ordinal);

    /// <summary>Every command, ordered by main and sub number.</summary>
    public static IReadOnlyList<Command> All => _table;

    /// <summary>The command whose body is <paramref name="message"/>'s type.</summary>
    public static Command Of(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // A message type without a row throws KeyNotFoundException, unlike TryFind, which returns
        // false for unknown numbers and leaves its command null.
        return _byBody[message.Descriptor.FullName];
    }

    /// <summary>The command with these numbers, when there is one.</summary>
    public static bool TryFind(CommandId id, out Command command) => _byId.TryGetValue(id, out command!);

    /// <summary>
    /// Takes the main number as a plain uint because MainCommand holds constants, not an enum; the
    /// pair becomes the CommandId that keys the lookup by number.
    /// </summary>
    private static Command Define(uint main, uint sub, CommandDirection direction, MessageDescriptor body) =>
        new(new CommandId(main, sub), direction, body);
}
