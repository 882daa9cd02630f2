/*
 * Supplies payload ciphers for the packet tests: a working AES one with a fixed key and IV, and
 * one that passes its work to functions given by the test.
 */
using System.Security.Cryptography;
using System.Text;
using Frame.Game.Services.NetPacket;

namespace Client.Tests.Net;

/// <summary>AES-128-CBC with PKCS#7 padding and the key and IV the servers use.</summary>
internal sealed class AesCbcCipher : IPayloadCipher
{
    /// <summary>
    /// Static fields are set in text order, so this is created before the key and IV below. That
    /// works because construction reads neither.
    /// </summary>
    public static readonly AesCbcCipher Instance = new();

    private static readonly byte[] _key = Encoding.UTF8.GetBytes("Hv3!tR8^mZ2#wL6q");
    private static readonly byte[] _iv = Encoding.UTF8.GetBytes("Kd7%nB4*xF1!sJ5z");

    public byte[]? AESEncrypt(byte[] srcData)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        return aes.EncryptCbc(srcData, _iv);
    }

    public byte[]? AESDecrypt(byte[] srcData)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        try
        {
            // Input of a bad length or with bad padding throws, and the caller gets null instead.
            return aes.DecryptCbc(srcData, _iv);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}

/// <summary>A cipher whose results the test chooses.</summary>
internal sealed class FixedCipher(Func<byte[], byte[]?> encrypt, Func<byte[], byte[]?> decrypt) : IPayloadCipher
{
    public byte[]? AESEncrypt(byte[] srcData) => encrypt(srcData);

    public byte[]? AESDecrypt(byte[] srcData) => decrypt(srcData);
}
