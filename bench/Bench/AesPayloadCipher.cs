using System.Security.Cryptography;
using System.Text;
using Frame.Game.Services.NetPacket;

namespace Bench;

/// <summary>AES-128-CBC over the servers' key and IV, a fresh cipher object per call as the client's helper makes.</summary>
internal sealed class AesPayloadCipher : IPayloadCipher
{
    public static readonly byte[] Key = Encoding.UTF8.GetBytes("Hv3!tR8^mZ2#wL6q");
    public static readonly byte[] Iv = Encoding.UTF8.GetBytes("Kd7%nB4*xF1!sJ5z");

    public byte[]? AESEncrypt(byte[] srcData)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        return aes.EncryptCbc(srcData, Iv);
    }

    public byte[]? AESDecrypt(byte[] srcData)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        try
        {
            return aes.DecryptCbc(srcData, Iv);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
