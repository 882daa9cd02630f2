namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The symmetric cipher of packet payloads (AES-128-CBC with PKCS#7 padding, the key and IV shared
/// with the servers). Implementations are called from the socket's receive thread and the main
/// thread at once, so they keep no per-call state; they report failure by returning null, never
/// by throwing.
/// </summary>
public interface IPayloadCipher
{
    /// <summary>The cipher text of the whole input, or null when encryption fails.</summary>
    byte[]? AESEncrypt(byte[] srcData);

    /// <summary>The plain text, or null when decryption fails.</summary>
    byte[]? AESDecrypt(byte[] srcData);
}
