using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Mirel;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The client's one symmetric cipher: AES-128, CBC, PKCS#7, for packet payloads and script texts.
/// Key and IV are the settings "PacketAesKey" and "PacketAesIV" of section "Mirel.Secrets"
/// (16 ASCII characters each, shared with the servers and the script packaging). On a processor with
/// AES instructions a well-formed call runs on them with the key schedule made once
/// (<see cref="AesCbcRounds"/>); the rest, and every call elsewhere, go to the library, each thread
/// keeping its own keyed cipher object for the one-shot calls, so calls from any thread are safe.
/// Failures are logged through <see cref="CoreLog"/>.
/// </summary>
public sealed class AesEncryptionHelper : IPayloadCipher
{
    public const string SettingsSection = "Mirel.Secrets";

    private const int BlockSize = 16;

    /// <summary>This thread's cipher object, keyed with <see cref="t_key"/>.</summary>
    [ThreadStatic]
    private static Aes? t_cipher;

    [ThreadStatic]
    private static byte[]? t_key;

    private static AesEncryptionHelper? _instance;

    private readonly AesCbcRounds? _rounds;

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
        _rounds = AesCbcRounds.IsSupported ? new AesCbcRounds(PbKey, PbIV) : null;
    }

    public byte[] PbKey { get; }

    public byte[] PbIV { get; }

    public string Key { get; }

    public string IV { get; }

    /// <summary>The length of the cipher text of <paramref name="plainLength"/> bytes: the next whole block, padding included.</summary>
    public static int GetCipherLength(int plainLength) => ((plainLength / BlockSize) + 1) * BlockSize;

    /// <summary>The cipher text of the whole input (a multiple of 16 bytes, at least 16), or null on failure.</summary>
    public byte[]? AESEncrypt(byte[] srcData)
    {
        if (srcData is null)
        {
            CoreLog.Info("AESEncrypt exception!");
            return null;
        }
        var result = new byte[GetCipherLength(srcData.Length)];
        return Encrypt(srcData, result) < 0 ? null : result;
    }

    /// <summary>
    /// The plain text without padding; when the last block does not unpad, the bytes decrypted
    /// before it (after logging "AES Error e=..." on the engine's error channel); null on any other failure.
    /// </summary>
    public byte[]? AESDecrypt(byte[] srcData)
    {
        if (srcData is null)
        {
            CoreLog.Info("AESDecrypt exception!");
            return null;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(srcData.Length, 1));
        try
        {
            var written = Decrypt(srcData, buffer);
            return written < 0 ? null : buffer.AsSpan(0, written).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        // A destination too short goes on to the library, which reports it.
        var written = _rounds?.Encrypt(plain, destination) ?? -1;
        if (written >= 0)
        {
            return written;
        }
        try
        {
            return Cipher().EncryptCbc(plain, PbIV, destination, PaddingMode.PKCS7);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            CoreLog.Info("AESEncrypt exception!");
            return -1;
        }
    }

    /// <summary>
    /// When the last block does not unpad, logs "AES Error e=..." on the engine's error channel and
    /// writes the whole blocks before the last one, as a stream decryption delivers them before it fails.
    /// </summary>
    public int Decrypt(ReadOnlySpan<byte> cipherText, Span<byte> destination)
    {
        // What the processor's rounds refuse (partial blocks, a short destination, bad padding) the
        // library decrypts again, so that it is reported and recovered exactly as it always was.
        var written = _rounds?.Decrypt(cipherText, destination) ?? -1;
        if (written >= 0)
        {
            return written;
        }
        var aes = Cipher();
        try
        {
            return aes.DecryptCbc(cipherText, PbIV, destination, PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            CoreLog.Error("AES Error e=" + e.Message + "   type=" + e.GetType());
            return DecryptBeforeLastBlock(aes, cipherText, destination);
        }
        catch (ArgumentException)
        {
            CoreLog.Info("AESDecrypt exception!");
            return -1;
        }
    }

    private int DecryptBeforeLastBlock(Aes aes, ReadOnlySpan<byte> cipherText, Span<byte> destination)
    {
        var wholeBlocks = cipherText.Length / BlockSize;
        if (wholeBlocks < 2)
        {
            return 0;
        }
        try
        {
            return aes.DecryptCbc(cipherText[..((wholeBlocks - 1) * BlockSize)], PbIV, destination, PaddingMode.None);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            CoreLog.Info("AESDecrypt exception!");
            return -1;
        }
    }

    /// <summary>This thread's cipher object with this instance's key; it is keyed again only when another instance used it last.</summary>
    private Aes Cipher()
    {
        var aes = t_cipher ??= Aes.Create();
        if (!ReferenceEquals(t_key, PbKey))
        {
            aes.Key = PbKey;
            t_key = PbKey;
        }
        return aes;
    }
}
