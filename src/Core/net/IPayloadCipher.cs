namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The symmetric cipher of packet payloads (AES-128-CBC with PKCS#7 padding, the key and IV shared
/// with the servers). Implementations are called from the socket's receive thread and the main
/// thread at once, so they share no per-call state between threads; they report failure by
/// returning -1, never by throwing.
/// </summary>
public interface IPayloadCipher
{
    /// <summary>
    /// Writes the cipher text of the whole of <paramref name="plain"/> to the start of
    /// <paramref name="destination"/>, which holds at least the plain length rounded up to the next
    /// whole block of 16 (PKCS#7 always adds at least one byte); the number of bytes written, or -1.
    /// </summary>
    int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination);

    /// <summary>
    /// Writes the plain text of <paramref name="cipherText"/> to the start of
    /// <paramref name="destination"/>, which holds at least as many bytes as the cipher text; the
    /// number of bytes written, or -1.
    /// </summary>
    int Decrypt(ReadOnlySpan<byte> cipherText, Span<byte> destination);
}
