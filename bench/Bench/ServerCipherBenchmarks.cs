using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Server.Wire;

namespace Bench;

/// <summary>
/// The server's packet cipher (AES-128-CBC, PKCS#7) encrypting and decrypting one payload, against
/// the library's span one-shot calls on one cached <see cref="Aes"/> object in the same run, into
/// the same buffers: what each packet costs the server in its cipher.
/// </summary>
[MemoryDiagnoser]
public class ServerCipherBenchmarks : IDisposable
{
    private const string Key = "Hv3!tR8^mZ2#wL6q";
    private const string Iv = "Kd7%nB4*xF1!sJ5z";
    private readonly byte[] _iv = Encoding.UTF8.GetBytes(Iv);
    private ServerPayloadCipher _cipher = null!;
    private Aes _aes = null!;
    private byte[] _plain = null!;
    private byte[] _sealed = null!;
    private byte[] _opened = null!;

    /// <summary>A command header and a body: a discard announcement, and a large packet.</summary>
    [Params(24, 4104)]
    public int PayloadSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _cipher = new ServerPayloadCipher(Key, Iv);
        _aes = Aes.Create();
        _aes.Key = Encoding.UTF8.GetBytes(Key);
        _plain = new byte[PayloadSize];
        Random.Shared.NextBytes(_plain);
        _sealed = new byte[PayloadSize + 16];
        _opened = new byte[PayloadSize + 16];
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _cipher.Dispose();
        _aes.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public int ServerCipher()
    {
        var length = _cipher.Encrypt(_plain, _sealed);
        return _cipher.Decrypt(_sealed.AsSpan(0, length), _opened);
    }

    [Benchmark(Baseline = true)]
    public int LibraryOneShot()
    {
        var length = _aes.EncryptCbc(_plain, _iv, _sealed, PaddingMode.PKCS7);
        return _aes.DecryptCbc(_sealed.AsSpan(0, length), _iv, _opened, PaddingMode.PKCS7);
    }
}
