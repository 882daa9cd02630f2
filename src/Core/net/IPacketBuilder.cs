namespace Frame.Game.Services.NetPacket;

/// <summary>Turns packet records into wire bytes and back; one builder per connection.</summary>
public interface IPacketBuilder
{
    /// <summary>Forgets any per-connection state; called when the connection shuts down or drops.</summary>
    void Reset();

    /// <summary>Index of the first whole header tag within <c>data[0, len)</c>, or −1.</summary>
    int FindHead(byte[] data, int len);

    /// <summary>The packet at the start of <c>data[0, len)</c>, or null when there is no whole, valid one yet.</summary>
    Packet? FromBytes(byte[] data, int len);

    /// <summary>The wire bytes of <paramref name="packet"/>, or null when it cannot be encoded.</summary>
    byte[]? ToBytes(Packet packet);

    /// <summary>The length of the wire bytes <see cref="ToBytes"/> makes for a body of <paramref name="bodyLength"/> bytes.</summary>
    int GetWireLength(int bodyLength);

    byte[]? Decrypt(byte[] bytes);

    byte[]? Encrypt(byte[] bytes);

    /// <summary>
    /// As <see cref="FromBytes"/>, telling a packet that is still arriving from bytes that can never
    /// become one, so the receiver can resynchronise instead of waiting for a full buffer.
    /// </summary>
    PacketReadStatus TryFromBytes(byte[] data, int len, out Packet? packet);
}
