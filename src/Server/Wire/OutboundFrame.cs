using Google.Protobuf;

namespace Server.Wire;

/// <summary>
/// A message already turned into wire bytes, so that one message to many connections (a table's
/// broadcast) is encrypted and checksummed once. <see cref="Message"/> is what the bytes say.
/// </summary>
public sealed record OutboundFrame(IMessage Message, byte[] Bytes);
