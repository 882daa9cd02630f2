using Frame.Game.Services.NetPacket;

namespace Core.Tests.Net;

/// <summary>The client's own payload cipher with the key and IV the servers use.</summary>
internal static class AesCbcCipher
{
    public static readonly AesEncryptionHelper Instance = new("Hv3!tR8^mZ2#wL6q", "Kd7%nB4*xF1!sJ5z");
}

/// <summary>A cipher whose results the test chooses.</summary>
internal sealed class FixedCipher(Func<byte[], byte[]?> encrypt, Func<byte[], byte[]?> decrypt) : IPayloadCipher
{
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination) => Deliver(encrypt(plain.ToArray()), destination);

    public int Decrypt(ReadOnlySpan<byte> cipherText, Span<byte> destination) => Deliver(decrypt(cipherText.ToArray()), destination);

    private static int Deliver(byte[]? result, Span<byte> destination) =>
        result is null || !result.AsSpan().TryCopyTo(destination) ? -1 : result.Length;
}
