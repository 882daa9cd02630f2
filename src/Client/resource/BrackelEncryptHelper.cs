using Frame.Game.Utility;

namespace BrackelCode;

/// <summary>
/// A byte scrambler offered as a utility (no loader uses it). It changes only the first N bytes
/// of a buffer of length L: N is 1024, 512, 256 or 128, the largest tier not above L, or L itself
/// below 128. Those bytes are XORed with a key chosen by N and rotated, as one 8N-bit number with
/// byte 0 most significant, by a bit count chosen by L. Both sides must share the tables.
/// </summary>
public sealed class BrackelEncryptHelper : Singleton<BrackelEncryptHelper>
{
    private static readonly byte[] XORKEYS = [0x5A, 0xC3, 0x17, 0x8E, 0x3B, 0xF4, 0x62, 0xA9, 0x2D, 0x91];

    /// <summary>Positive bit counts, so that every rotation is well defined.</summary>
    private static readonly int[] SHIFT_BIT_NUM = [3, 11, 7, 29, 13, 5, 19, 2, 23, 17];

    /// <summary>Scrambles <paramref name="srcData"/> in place and returns it.</summary>
    public static byte[] Encrypt(byte[] srcData)
    {
        ArgumentNullException.ThrowIfNull(srcData);
        if (srcData.Length == 0)
        {
            return srcData;
        }
        var n = EncryptByteNum(srcData.Length);
        var block = srcData[..n];
        Xor(block, GetKey(n));
        block = BinaryShift(block, GetShiftNum(srcData.Length), isLeft: true, n);
        block.CopyTo(srcData, 0);
        return srcData;
    }

    /// <summary>Undoes <see cref="Encrypt"/> in place and returns the same array.</summary>
    public static byte[] Decrypt(byte[] srcData)
    {
        ArgumentNullException.ThrowIfNull(srcData);
        if (srcData.Length == 0)
        {
            return srcData;
        }
        var n = EncryptByteNum(srcData.Length);
        var block = BinaryShift(srcData[..n], GetShiftNum(srcData.Length), isLeft: false, n);
        Xor(block, GetKey(n));
        block.CopyTo(srcData, 0);
        return srcData;
    }

    private static int EncryptByteNum(int length) => length switch
    {
        >= 1024 => 1024,
        >= 512 => 512,
        >= 256 => 256,
        >= 128 => 128,
        _ => length,
    };

    private static byte GetKey(int byteNum)
    {
        var i = byteNum % XORKEYS.Length;
        return XORKEYS[i < 0 ? 0 : i];
    }

    private static int GetShiftNum(int length) => SHIFT_BIT_NUM[length % SHIFT_BIT_NUM.Length];

    private static void Xor(byte[] block, byte key)
    {
        for (var i = 0; i < block.Length; i++)
        {
            block[i] ^= key;
        }
    }

    /// <summary>Rotates the first <paramref name="byteNum"/> bytes as one number; a multiple of the bit length gives the same array back.</summary>
    private static byte[] BinaryShift(byte[] bytes, int shift, bool isLeft, int byteNum)
    {
        var bits = 8 * byteNum;
        if (shift % bits == 0)
        {
            return bytes;
        }
        while (shift > bits)
        {
            shift -= bits;
        }
        var k = shift / 8;
        var rotated = new byte[byteNum];
        for (var i = 0; i < byteNum; i++)
        {
            if (isLeft)
            {
                rotated[i] = bytes[(i + k) % byteNum];
            }
            else
            {
                rotated[(i + k) % byteNum] = bytes[i];
            }
        }
        var rest = shift % 8;
        if (rest != 0)
        {
            if (isLeft)
            {
                CyclicLeftShift(rotated, rest);
            }
            else
            {
                CyclicRightShift(rotated, rest);
            }
        }
        return rotated;
    }

    /// <summary>Each byte takes its own bits shifted left and the next byte's top bits; byte 0's top bits enter the last byte.</summary>
    private static void CyclicLeftShift(byte[] block, int bits)
    {
        var first = block[0];
        for (var i = 0; i < block.Length; i++)
        {
            var next = i + 1 < block.Length ? block[i + 1] : first;
            block[i] = (byte)((block[i] << bits) | (next >> (8 - bits)));
        }
    }

    /// <summary>Each byte takes its own bits shifted right and the previous byte's low bits; the last byte's low bits enter byte 0.</summary>
    private static void CyclicRightShift(byte[] block, int bits)
    {
        var last = block[^1];
        for (var i = block.Length - 1; i >= 0; i--)
        {
            var previous = i > 0 ? block[i - 1] : last;
            block[i] = (byte)((block[i] >> bits) | (previous << (8 - bits)));
        }
    }
}
