namespace Frame.Game.Services.NetPacket;

/// <summary>What the bytes at the start of a receive buffer hold.</summary>
public enum PacketReadStatus
{
    /// <summary>The start of a packet that may still arrive: wait for more bytes.</summary>
    Incomplete = 0,

    /// <summary>A whole, valid packet; its <see cref="Packet.HeadSize"/> bytes are consumed.</summary>
    Complete = 1,

    /// <summary>
    /// Bytes that can never become a valid packet (wrong tag, inconsistent lengths, a packet larger
    /// than the buffer, a failed checksum or decryption): skip past the tag and search again.
    /// </summary>
    Invalid = 2,
}
