using Server.Connections;
using Server.Storage;

namespace Server.Rooms;

/// <summary>A player in a room, with the lobby connection through which they hear of it.</summary>
internal sealed record RoomMember(PlayerRecord Player, IMessageSink Link);
