using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using X86Aes = System.Runtime.Intrinsics.X86.Aes;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// AES-128-CBC with PKCS#7 padding on the processor's AES instructions, with the key schedule made
/// once: a packet of a hundred bytes costs a few dozen instructions, where the library's one-shot
/// calls set up a new cipher context (and its key schedule) for every packet. Immutable, so safe
/// from any thread. Only where <see cref="IsSupported"/>.
/// </summary>
public sealed class AesCbcRounds
{
    private const int Block = 16;
    private const int Rounds = 10;

    private readonly Vector128<byte>[] _encryption = new Vector128<byte>[Rounds + 1];
    private readonly Vector128<byte>[] _decryption = new Vector128<byte>[Rounds + 1];
    private readonly Vector128<byte> _iv;

    public AesCbcRounds(ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        if (key.Length != Block || iv.Length != Block)
        {
            throw new ArgumentException("AES-128 takes a key and an IV of 16 bytes each.");
        }
        if (!IsSupported)
        {
            throw new PlatformNotSupportedException("The processor has no AES instructions.");
        }
        _iv = Vector128.Create(iv);
        var round = Vector128.Create(key);
        _encryption[0] = round;
        _encryption[1] = round = Expand(round, X86Aes.KeygenAssist(round, 0x01));
        _encryption[2] = round = Expand(round, X86Aes.KeygenAssist(round, 0x02));
        _encryption[3] = round = Expand(round, X86Aes.KeygenAssist(round, 0x04));
        _encryption[4] = round = Expand(round, X86Aes.KeygenAssist(round, 0x08));
        _encryption[5] = round = Expand(round, X86Aes.KeygenAssist(round, 0x10));
        _encryption[6] = round = Expand(round, X86Aes.KeygenAssist(round, 0x20));
        _encryption[7] = round = Expand(round, X86Aes.KeygenAssist(round, 0x40));
        _encryption[8] = round = Expand(round, X86Aes.KeygenAssist(round, 0x80));
        _encryption[9] = round = Expand(round, X86Aes.KeygenAssist(round, 0x1B));
        _encryption[10] = Expand(round, X86Aes.KeygenAssist(round, 0x36));
        _decryption[0] = _encryption[Rounds];
        for (var i = 1; i < Rounds; i++)
        {
            _decryption[i] = X86Aes.InverseMixColumns(_encryption[Rounds - i]);
        }
        _decryption[Rounds] = _encryption[0];
    }

    public static bool IsSupported => X86Aes.IsSupported && Sse2.IsSupported;

    /// <summary>The cipher text of <paramref name="plain"/> padded with PKCS#7; its length, or -1 when <paramref name="destination"/> is too short.</summary>
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        var whole = plain.Length / Block * Block;
        var length = whole + Block;
        if (destination.Length < length)
        {
            return -1;
        }
        var chain = _iv;
        for (var offset = 0; offset < whole; offset += Block)
        {
            chain = EncryptBlock(Vector128.Create(plain.Slice(offset, Block)) ^ chain);
            chain.CopyTo(destination[offset..]);
        }
        Span<byte> last = stackalloc byte[Block];
        var pad = (byte)(length - plain.Length);
        last.Fill(pad);
        plain[whole..].CopyTo(last);
        EncryptBlock(Vector128.Create(last) ^ chain).CopyTo(destination[whole..]);
        return length;
    }

    /// <summary>
    /// The plain text of <paramref name="cipherText"/>; its length, or -1 when the input is not whole
    /// blocks, <paramref name="destination"/> is shorter than it, or the padding is wrong.
    /// </summary>
    public int Decrypt(ReadOnlySpan<byte> cipherText, Span<byte> destination)
    {
        if (cipherText.Length == 0 || cipherText.Length % Block != 0 || destination.Length < cipherText.Length)
        {
            return -1;
        }
        var chain = _iv;
        for (var offset = 0; offset < cipherText.Length; offset += Block)
        {
            var sealedBlock = Vector128.Create(cipherText.Slice(offset, Block));
            (DecryptBlock(sealedBlock) ^ chain).CopyTo(destination[offset..]);
            chain = sealedBlock;
        }
        var pad = destination[cipherText.Length - 1];
        if (pad is 0 or > Block)
        {
            return -1;
        }
        var plainLength = cipherText.Length - pad;
        var bad = 0;
        foreach (var b in destination[plainLength..cipherText.Length])
        {
            bad |= b ^ pad;
        }
        return bad == 0 ? plainLength : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector128<byte> EncryptBlock(Vector128<byte> block)
    {
        var keys = _encryption;
        block ^= keys[0];
        for (var i = 1; i < Rounds; i++)
        {
            block = X86Aes.Encrypt(block, keys[i]);
        }
        return X86Aes.EncryptLast(block, keys[Rounds]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector128<byte> DecryptBlock(Vector128<byte> block)
    {
        var keys = _decryption;
        block ^= keys[0];
        for (var i = 1; i < Rounds; i++)
        {
            block = X86Aes.Decrypt(block, keys[i]);
        }
        return X86Aes.DecryptLast(block, keys[Rounds]);
    }

    /// <summary>The next round key: the previous one folded onto itself, with the key-generation assist's rotated word.</summary>
    private static Vector128<byte> Expand(Vector128<byte> key, Vector128<byte> assist)
    {
        var word = Sse2.Shuffle(assist.AsUInt32(), 0xFF).AsByte();
        key ^= Sse2.ShiftLeftLogical128BitLane(key, 4);
        key ^= Sse2.ShiftLeftLogical128BitLane(key, 4);
        key ^= Sse2.ShiftLeftLogical128BitLane(key, 4);
        return key ^ word;
    }
}
