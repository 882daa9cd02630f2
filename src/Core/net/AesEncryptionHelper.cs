using System.Security.Cryptography;
using System.Text;
using Mirel;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The client's one symmetric cipher: AES-128, CBC, PKCS#7, for packet payloads and script texts.
/// Key and IV are the settings "PacketAesKey" and "PacketAesIV" of section "Mirel.Secrets"
/// (16 ASCII characters each, shared with the servers and the script packaging). Every call makes
/// its own cipher object, so calls from any thread are safe. Failures are logged through
/// <see cref="CoreLog"/>.
/// </summary>
public sealed class AesEncryptionHelper : IPayloadCipher
{
    public const string SettingsSection = "Mirel.Secrets";

    private static AesEncryptionHelper? _instance;

    /// <summary>
    /// Makes the configured cipher behind <see cref="Instance"/>: set by the host that has a
    /// configuration (the client sets one that reads its settings). Process-wide.
    /// </summary>
    public static Func<AesEncryptionHelper>? InstanceFactory { get; set; }

    /// <summary>
    /// The process-wide configured cipher, made by <see cref="InstanceFactory"/> on first use and kept
    /// for the process. Main thread only.
    /// </summary>
    /// <exception cref="InvalidOperationException">No host has set <see cref="InstanceFactory"/>.</exception>
    public static AesEncryptionHelper Instance => _instance ??= (InstanceFactory
        ?? throw new InvalidOperationException("No configured cipher: the host sets AesEncryptionHelper.InstanceFactory."))();

    /// <summary>A cipher with an explicit key and IV (servers and tools that have no client configuration).</summary>
    public AesEncryptionHelper(string key, string iv)
    {
        PbKey = Encoding.UTF8.GetBytes(key ?? string.Empty);
        PbIV = Encoding.UTF8.GetBytes(iv ?? string.Empty);
        if (PbKey.Length != 16 || PbIV.Length != 16)
        {
            throw new ArgumentException("The AES key and IV must each be 16 bytes of UTF-8 text.");
        }
        Key = key!;
        IV = iv!;
    }

    public byte[] PbKey { get; }

    public byte[] PbIV { get; }

    public string Key { get; }

    public string IV { get; }

    /// <summary>The cipher text of the whole input (a multiple of 16 bytes, at least 16), or null on failure.</summary>
    public byte[]? AESEncrypt(byte[] srcData)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(srcData);
            using var aes = CreateCipher();
            using var output = new MemoryStream(srcData.Length + 16);
            using (var stream = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true))
            {
                stream.Write(srcData);
                stream.FlushFinalBlock();
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            CoreLog.Info("AESEncrypt exception!");
            return null;
        }
    }

    /// <summary>
    /// The plain text without padding; when the last block does not unpad, the bytes decrypted
    /// before it (after logging "AES Error e=..." on the error channel); null on any other failure.
    /// </summary>
    public byte[]? AESDecrypt(byte[] srcData)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(srcData);
            using var aes = CreateCipher();
            using var output = new MemoryStream(srcData.Length);
            var stream = new CryptoStream(output, aes.CreateDecryptor(), CryptoStreamMode.Write, leaveOpen: true);
            try
            {
                stream.Write(srcData);
                stream.FlushFinalBlock();
            }
            catch (CryptographicException e)
            {
                CoreLog.Error("AES Error e=" + e.Message + "   type=" + e.GetType());
            }
            finally
            {
                DisposeQuietly(stream);
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            CoreLog.Info("AESDecrypt exception!");
            return null;
        }
    }

    private Aes CreateCipher()
    {
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = PbKey;
        aes.IV = PbIV;
        return aes;
    }

    private static void DisposeQuietly(CryptoStream stream)
    {
        try
        {
            stream.Dispose();
        }
        catch (CryptographicException)
        {
            // A stream whose final block failed repeats that failure when disposed; it was reported.
        }
    }
}
