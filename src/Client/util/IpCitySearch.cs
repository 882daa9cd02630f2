using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Mirel;

namespace Frame.Game.Utility;

/// <summary>
/// Finds the location of a dotted IPv4 address in an IP range database: a sorted index of 7-byte
/// records (first address of a range, 24-bit position of its data record) between the positions
/// stored in the database's first 8 bytes, and data records whose zero-terminated strings may be
/// shared through redirect records. All numbers are little-endian; positions are absolute.
/// On Awake the component opens the database named by the configuration
/// (<see cref="ConfigSection"/>, <see cref="DatabaseKey"/>, <see cref="EncodingKey"/>) when one is
/// named; <see cref="Open"/> takes any other seekable stream. One thread at a time: the searcher
/// keeps its stream position and its result record between calls.
/// </summary>
public sealed class IpCitySearch : Behaviour
{
    /// <summary>Redirect byte: country and area are both found at the pointed-to place.</summary>
    public const int REDIRECT_MODE_1 = 1;

    /// <summary>Redirect byte: only the country is found at the pointed-to place.</summary>
    public const int REDIRECT_MODE_2 = 2;

    public const int IP_RECORD_LENGTH = 7;

    public const string unCountry = "未知国家";

    public const string unArea = "未知地区";

    public const string ConfigSection = "Frame.Game.Utility";

    /// <summary>Path of the database file, relative to the data folder unless rooted; empty for none.</summary>
    public const string DatabaseKey = "IpDatabasePath";

    /// <summary>Name or code page of the database's string encoding; empty for GB2312.</summary>
    public const string EncodingKey = "IpDatabaseEncoding";

    /// <summary>Largest database accepted, in bytes.</summary>
    public const long MaxDatabaseBytes = 128L * 1024 * 1024;

    private const int HeaderLength = 8;

    private readonly IPLocation loc = new();
    private readonly byte[] b3 = new byte[3];
    private readonly byte[] b4 = new byte[4];
    private Stream? ipFile;
    private long ipBegin;
    private long ipEnd;
    private byte[] buf = [];
    private Encoding encoding = CodePageEncodings.Get(CodePageEncodings.GB2312);

    /// <summary>
    /// Makes <paramref name="database"/> the searched database, replacing (and closing) any earlier
    /// one; the searcher owns the stream from here on. Reads the index positions from the first
    /// 8 bytes and checks that they frame whole records inside the stream. Strings are decoded
    /// with <paramref name="stringEncoding"/>, GB2312 when none is given. A database that fails
    /// the checks raises <see cref="InvalidDataException"/>, is closed, and leaves none open.
    /// </summary>
    public void Open(Stream database, Encoding? stringEncoding = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        Close();
        try
        {
            if (!database.CanRead || !database.CanSeek)
            {
                throw new ArgumentException("The IP database must be a readable, seekable stream.", nameof(database));
            }
            var length = database.Length;
            if (length < HeaderLength || length > MaxDatabaseBytes)
            {
                throw new InvalidDataException($"An IP database is {HeaderLength} to {MaxDatabaseBytes} bytes long, not {length}.");
            }
            ipFile = database;
            ipBegin = readLong4(0);
            ipEnd = readLong4(4);
            if (ipBegin < HeaderLength || ipBegin > ipEnd || (ipEnd - ipBegin) % IP_RECORD_LENGTH != 0 || ipEnd + IP_RECORD_LENGTH > length)
            {
                throw new InvalidDataException($"The index positions {ipBegin} to {ipEnd} do not frame whole records inside the database.");
            }
            // No string can be longer than the longest run of non-zero bytes in the stream.
            buf = new byte[LongestNonZeroRun(database) + 1];
            encoding = stringEncoding ?? CodePageEncodings.Get(CodePageEncodings.GB2312);
        }
        catch (Exception)
        {
            ipFile = null;
            database.Dispose();
            throw;
        }
    }

    /// <summary>Closes the database; later searches give the unknown texts.</summary>
    public void Close()
    {
        ipFile?.Dispose();
        ipFile = null;
    }

    /// <summary>
    /// The location of <paramref name="ip"/>. A found address gives the searcher's own record,
    /// overwritten by the next search (take a copy to keep it); an address outside every range, or
    /// a search without a database, gives a new record of the unknown texts. Each of the four
    /// parts is a string of decimal digits of which the low 8 bits count (300 is searched as 44).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The text does not have four parts.</exception>
    /// <exception cref="FormatException">A part is not a string of decimal digits.</exception>
    /// <exception cref="OverflowException">A part is beyond the 32-bit range.</exception>
    public IPLocation SearchIPLocation(string ip)
    {
        ArgumentNullException.ThrowIfNull(ip);
        var parts = ip.Split('.');
        if (parts.Length != 4)
        {
            throw new ArgumentOutOfRangeException(nameof(ip), "不是合法的IP地址!");
        }
        var address = new byte[4];
        for (var i = 0; i < 4; i++)
        {
            // Digits only: no sign, no white space (" 1", "+1" and "-1" are not parts of an address).
            address[i] = unchecked((byte)int.Parse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture));
        }
        if (ipFile is null)
        {
            return Unknown();
        }
        var offset = locateIP(address);
        return offset == -1 ? Unknown() : getIPLocation(offset);
    }

    public string GetCityByIp(string ip) => SearchIPLocation(ip).country;

    protected override void Awake()
    {
        var path = AppEngine.GetConfig(ConfigSection, DatabaseKey, false);
        if (path.Length == 0)
        {
            return;
        }
        try
        {
            var encodingName = AppEngine.GetConfig(ConfigSection, EncodingKey, false);
            var stringEncoding = encodingName.Length == 0 ? null : CodePageEncodings.Get(encodingName);
            var fullPath = Path.IsPathRooted(path) ? path : Path.Combine(Application.persistentDataPath, path);
            Open(new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read), stringEncoding);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("The IP database {0} could not be opened: {1}", path, e.Message);
        }
    }

    protected override void OnDestroy() => Close();

    private static IPLocation Unknown() => new() { country = unCountry, area = unArea };

    private static int LongestNonZeroRun(Stream stream)
    {
        stream.Position = 0;
        var chunk = new byte[64 * 1024];
        int longest = 0, run = 0, read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                run = chunk[i] == 0 ? 0 : run + 1;
                longest = Math.Max(longest, run);
            }
        }
        return longest;
    }

    /// <summary>Position of the data record of the range holding <paramref name="ip"/>, or -1.</summary>
    private long locateIP(byte[] ip)
    {
        readIP(ipBegin, b4);
        var r = compareIP(ip, b4);
        if (r == 0)
        {
            return readLong3(ipBegin + 4);
        }
        if (r < 0)
        {
            return -1;
        }
        // A one-record index never enters the loop: its record is the candidate.
        var m = ipBegin;
        for (long i = ipBegin, j = ipEnd; i < j;)
        {
            m = getMiddleOffset(i, j);
            readIP(m, b4);
            r = compareIP(ip, b4);
            if (r > 0)
            {
                i = m;
            }
            else if (r < 0)
            {
                if (m == j)
                {
                    j -= IP_RECORD_LENGTH;
                    m = j;
                }
                else
                {
                    j = m;
                }
            }
            else
            {
                return readLong3(m + 4);
            }
        }
        m = readLong3(m + 4);
        readIP(m, b4);
        return compareIP(ip, b4) <= 0 ? m : -1;
    }

    private static long getMiddleOffset(long begin, long end)
    {
        var records = (end - begin) / IP_RECORD_LENGTH;
        records >>= 1;
        if (records == 0)
        {
            records = 1;
        }
        return begin + (records * IP_RECORD_LENGTH);
    }

    /// <summary>1 when <paramref name="ip"/> is greater, -1 when smaller, 0 when equal (bytes as unsigned, most significant first).</summary>
    private static int compareIP(byte[] ip, byte[] beginIP)
    {
        for (var i = 0; i < 4; i++)
        {
            if (ip[i] != beginIP[i])
            {
                return ip[i] > beginIP[i] ? 1 : -1;
            }
        }
        return 0;
    }

    private IPLocation getIPLocation(long offset)
    {
        var file = ipFile!;
        file.Position = offset + 4;
        var b = ReadByteOrThrow();
        if (b == REDIRECT_MODE_1)
        {
            var countryOffset = readLong3();
            file.Position = countryOffset;
            if (ReadByteOrThrow() == REDIRECT_MODE_2)
            {
                loc.country = readString(readLong3());
                loc.area = readArea(countryOffset + 4);
            }
            else
            {
                loc.country = readString(countryOffset);
                loc.area = readArea(file.Position);
            }
        }
        else if (b == REDIRECT_MODE_2)
        {
            loc.country = readString(readLong3());
            loc.area = readArea(offset + 8);
        }
        else
        {
            loc.country = readString(offset + 4);
            loc.area = readString(file.Position);
        }
        return loc;
    }

    private string readArea(long offset)
    {
        ipFile!.Position = offset;
        var b = ReadByteOrThrow();
        if (b is REDIRECT_MODE_1 or REDIRECT_MODE_2)
        {
            var areaOffset = readLong3(offset + 1);
            return areaOffset == 0 ? unArea : readString(areaOffset);
        }
        return readString(offset);
    }

    /// <summary>The zero-terminated string at <paramref name="offset"/>; the stream is left after its terminator.</summary>
    private string readString(long offset)
    {
        ipFile!.Position = offset;
        var i = 0;
        for (var b = ReadByteOrThrow(); b != 0; b = ReadByteOrThrow())
        {
            if (i == buf.Length)
            {
                throw new InvalidDataException($"The string at {offset} is longer than any the database held when it was opened.");
            }
            buf[i++] = b;
        }
        return i == 0 ? string.Empty : encoding.GetString(buf, 0, i);
    }

    /// <summary>Reads the 4 bytes at <paramref name="offset"/> into <paramref name="ip"/>, most significant first.</summary>
    private void readIP(long offset, byte[] ip)
    {
        ipFile!.Position = offset;
        ipFile.ReadExactly(ip, 0, 4);
        (ip[0], ip[3]) = (ip[3], ip[0]);
        (ip[1], ip[2]) = (ip[2], ip[1]);
    }

    private long readLong3(long offset)
    {
        ipFile!.Position = offset;
        return readLong3();
    }

    private long readLong3()
    {
        ipFile!.ReadExactly(b3, 0, 3);
        return b3[0] | (b3[1] << 8) | (b3[2] << 16);
    }

    private long readLong4(long offset)
    {
        ipFile!.Position = offset;
        ipFile.ReadExactly(b4, 0, 4);
        return BinaryPrimitives.ReadUInt32LittleEndian(b4);
    }

    private byte ReadByteOrThrow()
    {
        var b = ipFile!.ReadByte();
        return b < 0 ? throw new EndOfStreamException("The IP database ends inside a record.") : (byte)b;
    }
}
