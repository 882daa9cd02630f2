using Mahjong.Protocol;

namespace Server.Wire;

/// <summary>One packet as received: its command numbers and its decrypted body (empty for none).</summary>
public readonly record struct ReceivedFrame(CommandId Command, byte[] Body);
