using System.Security.Cryptography;
using System.Text;
using Frame.Game.Services.NetPacket;

namespace Server.Wire;

/// <summary>
/// The packet cipher on the server's side: AES-128-CBC with PKCS#7 padding, the clients' key and
/// IV. Unlike the client's cipher, which hands back what it could decrypt when the last block
/// does not unpad, a payload here decrypts whole or not at all (null), and nothing is logged per
/// packet: a refusal is the connection's to report. On a processor with AES instructions the
/// key schedule is made once and every call runs on it (<see cref="AesCbcRounds"/>); elsewhere
/// each thread keeps its own library cipher object, so calls from the connections' threads never
/// share one.
/// </summary>
public sealed class ServerPayloadCipher : IPayloadCipher, IDisposable
{
    private readonly byte[] _key;
    private readonly byte[] _iv;
    private readonly ThreadLocal<Aes> _ciphers;
    private readonly AesCbcRounds? _rounds;

    public ServerPayloadCipher(string key, string iv)
    {
        _key = Encoding.UTF8.GetBytes(key ?? string.Empty);
        _iv = Encoding.UTF8.GetBytes(iv ?? string.Empty);
        if (_key.Length != 16 || _iv.Length != 16)
        {
            throw new ArgumentException("The AES key and IV must each be 16 bytes of UTF-8 text.");
        }
        _ciphers = new ThreadLocal<Aes>(CreateCipher, trackAllValues: true);
        _rounds = AesCbcRounds.IsSupported ? new AesCbcRounds(_key, _iv) : null;
    }

    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        if (_rounds is not null)
        {
            return _rounds.Encrypt(plain, destination);
        }
        try
        {
            return _ciphers.Value!.EncryptCbc(plain, _iv, destination, PaddingMode.PKCS7);
        }
        catch (ArgumentException)
        {
            return -1;
        }
    }

    /// <summary>The plain text's length, or -1 when the input is not whole blocks or its padding is wrong.</summary>
    public int Decrypt(ReadOnlySpan<byte> cipherText, Span<byte> destination)
    {
        if (cipherText.Length == 0 || cipherText.Length % 16 != 0)
        {
            return -1;
        }
        if (_rounds is not null)
        {
            return _rounds.Decrypt(cipherText, destination);
        }
        try
        {
            return _ciphers.Value!.DecryptCbc(cipherText, _iv, destination, PaddingMode.PKCS7);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        foreach (var cipher in _ciphers.Values)
        {
            cipher.Dispose();
        }
        _ciphers.Dispose();
    }

    private Aes CreateCipher()
    {
        var aes = Aes.Create();
        aes.Key = _key;
        return aes;
    }
}
