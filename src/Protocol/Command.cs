using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Mahjong.Protocol;

/// <summary>One command of the protocol: its numbers, who sends it and the message of its body.</summary>
public sealed record Command(CommandId Id, CommandDirection Direction, MessageDescriptor Body)
{
    public MessageParser Parser => Body.Parser;

    /// <summary>Whether a client may send this command to a server.</summary>
    public bool ClientMaySend => Direction is CommandDirection.ClientToServer or CommandDirection.Both;
}
