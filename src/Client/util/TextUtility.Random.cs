using System.Security.Cryptography;
using System.Text;

namespace Frame.Game.Utility;

/// <summary>Random texts.</summary>
public static partial class TextUtility
{
    private const string Digits = "0123456789";
    private const string Lowercase = "abcdefghijklmnopqrstuvwxyz";
    private const string Uppercase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Punctuation = "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~";

    private static readonly RandomNumberGenerator rng = RandomNumberGenerator.Create();

    /// <summary>Random letters "A"–"Z" (odd draws) and digits (even draws), from the cryptographic source.</summary>
    public static string CreateAuthStr(int len) => CreateAuthStr(len, false);

    /// <summary>With <paramref name="onlyNum"/>, digits only.</summary>
    public static string CreateAuthStr(int len, bool onlyNum) => Generate(len, () =>
    {
        var r = RandomNumberGenerator.GetInt32(int.MaxValue);
        return !onlyNum && r % 2 == 1 ? (char)('A' + (r % 26)) : (char)('0' + (r % 10));
    });

    /// <summary>
    /// Characters drawn uniformly from <paramref name="custom"/> followed by the digits, lower-case
    /// letters, upper-case letters and the 32 ASCII punctuation characters, as the flags choose;
    /// the generator is seeded from the cryptographic source.
    /// </summary>
    /// <exception cref="ArgumentException">The flags and <paramref name="custom"/> leave nothing to draw from.</exception>
    public static string CreateRandom(int length, bool useNum, bool useLow, bool useUpp, bool useSpe, string? custom)
    {
        var pool = new StringBuilder(custom);
        pool.Append(useNum ? Digits : string.Empty).Append(useLow ? Lowercase : string.Empty)
            .Append(useUpp ? Uppercase : string.Empty).Append(useSpe ? Punctuation : string.Empty);
        if (pool.Length == 0 && length > 0)
        {
            throw new ArgumentException("No characters to draw from.", nameof(custom));
        }
        var chars = pool.ToString();
        var random = new Random(GetNewSeed());
        return Generate(length, () => chars[random.Next(chars.Length)]);
    }

    public static string CreateRandomLowercase(int len)
    {
        var random = new Random(GetNewSeed());
        return Generate(len, () => (char)('a' + random.Next(26)));
    }

    /// <summary>Digits from a generator seeded with the low 32 bits of the clock's ticks.</summary>
    public static string CreateRandomNum(int len)
    {
        var random = new Random(unchecked((int)Now().Ticks));
        return Generate(len, () => (char)('0' + random.Next(10)));
    }

    /// <summary>Digits from a generator seeded with <see cref="GetNewSeed"/>.</summary>
    public static string CreateRandomNum2(int len)
    {
        var random = new Random(GetNewSeed());
        return Generate(len, () => (char)('0' + random.Next(10)));
    }

    /// <summary>4 bytes of the cryptographic source as a 32-bit integer.</summary>
    public static int GetNewSeed()
    {
        var bytes = new byte[4];
        rng.GetBytes(bytes);
        return BitConverter.ToInt32(bytes, 0);
    }

    /// <summary><paramref name="length"/> hexadecimal digits taken from new GUIDs.</summary>
    public static string CreateTemporaryPassword(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var text = new StringBuilder(Guid.NewGuid().ToString("N"));
        for (var i = 0; i < length / 32; i++)
        {
            text.Append(Guid.NewGuid().ToString("N"));
        }
        return text.ToString(0, length);
    }

    private static string Generate(int length, Func<char> next)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var text = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            text.Append(next());
        }
        return text.ToString();
    }
}
