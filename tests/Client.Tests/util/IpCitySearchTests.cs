/*
 * Tests address lookups in a binary IP range database, which IpDatabaseBuilder assembles in memory
 * or for a file in the data folder. Most tests build a database, pass it to a searcher component
 * as a stream, and compare the country and area found. Others let the component open the
 * configured file by itself when it awakes, so the settings must be written before it is added.
 * The remaining cases cover malformed addresses, index positions that don't fit the stream, and
 * pointers beyond its end.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Frame.Game.Utility;
using Mirel;
using static Client.Tests.Util.IpDatabaseBuilder;

namespace Client.Tests.Util;

public sealed class IpCitySearchTests : IDisposable
{
    /// <summary>
    /// Marks an expected miss in the inline data; the test body turns it into unCountry or unArea.
    /// </summary>
    private const string Unknown = "?";

    private readonly TestEngine _engine = new();

    public IpCitySearchTests() => AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);

    public void Dispose()
    {
        _engine.Dispose();
        using var quiet = new LogCapture();
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    /// <summary>One range of every record form, shared strings, a gap between ranges and a range above 127.x.</summary>
    private static byte[] EveryRecordForm()
    {
        // Shared strings are placed before the ranges because a pointer needs the position of its
        // target. The 8-byte header comes first, so china lies at 8, and its 4 bytes of gb2312
        // plus a terminator put japan at 13.
        var db = new IpDatabaseBuilder();
        var china = db.Place(db.Text("中国"));
        var japan = db.Place(db.Text("日本"));
        var tokyo = db.Place(db.Text("东京"));
        var newYork = db.Place(db.Text("美国"), db.Text("纽约"));
        // Two redirections in a row: the country is reached through a mode-2 pointer and the area,
        // 4 bytes further on, through a mode-1 pointer.
        var japanTokyo = db.Place(Pointer(2, japan), Pointer(1, tokyo));
        // An area pointer to position 0 means that there is no area, so lookups answer unArea.
        var britain = db.Place(db.Text("英国"), Pointer(2, 0));
        return db
            .Range("1.0.0.0", "1.0.0.255", db.Text("中国"), db.Text("北京"))
            .Range("2.0.0.0", "2.0.0.255", Pointer(1, newYork))
            .Range("3.0.0.0", "3.0.0.255", Pointer(1, japanTokyo))
            .Range("4.0.0.0", "4.0.0.255", Pointer(2, china), db.Text("上海"))
            .Range("5.0.0.0", "5.0.0.255", Pointer(2, china), Pointer(1, 0))
            .Range("6.0.0.0", "6.0.0.255", Pointer(1, britain))
            .Range("7.0.0.0", "7.0.0.255", db.Text(string.Empty), db.Text(string.Empty))
            .Range("200.0.0.0", "200.0.0.255", db.Text("澳大利亚"), db.Text("悉尼"))
            .Build();
    }

    private static IpCitySearch Searcher(byte[] database, Encoding? encoding = null)
    {
        var searcher = new SceneObject("ip").AddComponent<IpCitySearch>();
        // With a null encoding Open picks its own default, which has to agree with the gb2312 the
        // builder writes by default for the Chinese names to match.
        searcher.Open(new MemoryStream(database), encoding);
        return searcher;
    }

    [Theory]
    [InlineData("1.0.0.0", "中国", "北京")] // the first range's start address
    [InlineData("1.0.0.255", "中国", "北京")] // last address of a range
    [InlineData("1.0.0.300", "中国", "北京")] // 300 is searched as 44
    [InlineData("2.0.0.7", "美国", "纽约")] // mode 1, country and area at the pointed-to place
    [InlineData("3.0.0.0", "日本", "东京")] // mode 1 whose country is a mode-2 pointer, area redirected
    [InlineData("4.0.0.128", "中国", "上海")] // mode 2 with a plain area
    [InlineData("5.0.0.1", "中国", IpCitySearch.unArea)] // mode 2 with an area pointer of 0
    [InlineData("6.0.0.1", "英国", IpCitySearch.unArea)] // mode 1 with an area pointer of 0
    [InlineData("7.0.0.9", "", "")] // zero bytes before the terminators
    [InlineData("200.0.0.200", "澳大利亚", "悉尼")] // addresses compare as unsigned bytes
    [InlineData("0.255.255.255", Unknown, Unknown)] // below the first range
    [InlineData("1.0.1.0", Unknown, Unknown)] // above the end of the range found
    [InlineData("199.255.255.255", Unknown, Unknown)]
    [InlineData("255.255.255.255", Unknown, Unknown)] // above every range
    public void Lookups_follow_every_record_form(string ip, string country, string area)
    {
        var location = Searcher(EveryRecordForm()).SearchIPLocation(ip);
        Assert.Equal(country == Unknown ? IpCitySearch.unCountry : country, location.country);
        Assert.Equal(area == Unknown ? IpCitySearch.unArea : area, location.area);
    }

    [Fact]
    public void A_found_location_is_the_searchers_record_and_a_copy_keeps_its_texts()
    {
        var searcher = Searcher(EveryRecordForm());
        var first = searcher.SearchIPLocation("1.0.0.1");
        var kept = first.getCopy();
        var second = searcher.SearchIPLocation("2.0.0.1");
        // A hit refills one record owned by the searcher, so the second lookup also changes what
        // first shows. Callers that keep a result need getCopy, as kept does.
        Assert.Same(first, second);
        Assert.Equal(("中国", "北京"), (kept.country, kept.area));
        Assert.Equal("美国", searcher.GetCityByIp("2.0.0.1"));
        // Misses don't use the shared record: each one returns a separate object.
        Assert.NotSame(searcher.SearchIPLocation("9.9.9.9"), searcher.SearchIPLocation("9.9.9.9"));
    }

    [Fact]
    public void Malformed_addresses_raise_the_parsers_errors()
    {
        var searcher = Searcher(EveryRecordForm());
        // A wrong number of parts, whether three or five, is an out-of-range error; a part that
        // isn't a number is a format error.
        var wrongParts = Assert.Throws<ArgumentOutOfRangeException>(() => searcher.SearchIPLocation("1.2.3"));
        Assert.Contains("不是合法的IP地址!", wrongParts.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => searcher.SearchIPLocation("1.2.3.4.5"));
        Assert.Throws<FormatException>(() => searcher.SearchIPLocation("1.2.x.4"));
        Assert.Throws<ArgumentNullException>(() => searcher.SearchIPLocation(null!));
    }

    /// <summary>
    /// A plain int.Parse would accept the surrounding spaces and the signs, so these cases hold the
    /// parser to a stricter rule.
    /// </summary>
    [Theory]
    [InlineData(" 1.0.0.0")]
    [InlineData("1.0.0.0 ")]
    [InlineData("+1.0.0.0")]
    [InlineData("1.0.0.-1")]
    [InlineData("1.0..0")]
    [InlineData("1.0.0.0x1")]
    public void Parts_of_an_address_are_decimal_digits_only(string ip) =>
        Assert.Throws<FormatException>(() => Searcher(EveryRecordForm()).SearchIPLocation(ip));

    [Fact]
    public void Many_ranges_are_found_at_their_edges_and_gaps_are_unknown()
    {
        var db = new IpDatabaseBuilder();
        var ranges = Enumerable.Range(0, 301).Select(i => (First: 0x0100_0000u + ((uint)i * 0x0040_0000u), Name: "R" + i)).ToList();
        foreach (var (first, name) in ranges)
        {
            db.Range(Dotted(first), Dotted(first + 0x0010_0000u), db.Text(name), db.Text(name + "a"));
        }
        var searcher = Searcher(db.Build());
        foreach (var (first, name) in ranges)
        {
            // First address, middle and last address: both ends belong to the range.
            foreach (var inside in new[] { first, first + 0x0008_0000u, first + 0x0010_0000u })
            {
                Assert.Equal(name, searcher.GetCityByIp(Dotted(inside)));
            }
            Assert.Equal(IpCitySearch.unCountry, searcher.GetCityByIp(Dotted(first + 0x0010_0001u)));
            Assert.Equal(IpCitySearch.unCountry, searcher.GetCityByIp(Dotted(first - 1)));
        }
    }

    [Fact]
    public void A_one_range_database_finds_addresses_inside_it()
    {
        // With one range the first and last index positions in the header are equal, so the search
        // starts with nothing left to narrow.
        var db = new IpDatabaseBuilder();
        var searcher = Searcher(db.Range("10.0.0.0", "10.0.0.9", db.Text("中国"), db.Text("广州")).Build());
        Assert.Equal("广州", searcher.SearchIPLocation("10.0.0.5").area);
        Assert.Equal(IpCitySearch.unCountry, searcher.GetCityByIp("10.0.0.10"));
    }

    /// <summary>
    /// Each header breaks one rule of the index, whose records are 7 bytes long. From 8 to 12 is 4
    /// bytes, not a multiple of 7, and a last record at 15 would end at 22 in a stream of 20.
    /// </summary>
    public static TheoryData<string, byte[]> BadHeaders => new()
    {
        { "shorter than a header", new byte[5] },
        { "index before the header ends", Header(4, 4, 20) },
        { "last record before the first", Header(15, 8, 30) },
        { "not whole records", Header(8, 12, 30) },
        { "last record past the end", Header(8, 15, 20) },
    };

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void Databases_whose_index_does_not_fit_are_refused_and_closed(string why, byte[] database)
    {
        var searcher = new SceneObject(why).AddComponent<IpCitySearch>();
        var stream = new MemoryStream(database);
        Assert.Throws<InvalidDataException>(() => searcher.Open(stream));
        // Open takes over the stream and closes it even when it refuses the database. The searcher
        // remains usable and answers unknown.
        Assert.False(stream.CanRead);
        Assert.Equal(IpCitySearch.unCountry, searcher.GetCityByIp("1.0.0.0"));
    }

    [Fact]
    public void A_pointer_past_the_end_of_the_stream_is_a_read_error()
    {
        var db = new IpDatabaseBuilder();
        // The index itself is sound, so opening succeeds. The pointer is followed only during a
        // lookup, and that is where the error appears.
        var searcher = Searcher(db.Range("1.0.0.0", "1.0.0.255", Pointer(2, 0xFFFFFF)).Build());
        Assert.Throws<EndOfStreamException>(() => searcher.SearchIPLocation("1.0.0.1"));
    }

    [Fact]
    public void The_configured_database_is_opened_on_awake_with_the_configured_encoding()
    {
        // UTF-8 differs from the builder's default, so the right area name shows that the
        // configured encoding was used.
        var db = new IpDatabaseBuilder(Encoding.UTF8);
        File.WriteAllBytes(Path.Combine(_engine.DataDirectory, "city.dat"), db.Range("1.0.0.0", "1.0.0.255", db.Text("中国"), db.Text("深圳")).Build());
        Configure("IpDatabasePath = city.dat\nIpDatabaseEncoding = utf-8\n");
        var searcher = new SceneObject("ip").AddComponent<IpCitySearch>();
        Assert.Equal("深圳", searcher.SearchIPLocation("1.0.0.1").area);
    }

    [Fact]
    public void A_missing_configured_database_is_logged_and_every_lookup_is_unknown()
    {
        Configure("IpDatabasePath = none.dat\n");
        // The capture must begin before the component is added, because the failed open is logged
        // while it awakes.
        using var log = new LogCapture();
        var searcher = new SceneObject("ip").AddComponent<IpCitySearch>();
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("The IP database none.dat could not be opened", StringComparison.Ordinal));
        Assert.Equal(IpCitySearch.unArea, searcher.SearchIPLocation("1.0.0.1").area);
    }

    private void Configure(string keys)
    {
        // The file is rewritten whole with just this section, then reloaded so that the next
        // component sees the keys.
        File.WriteAllText(Path.Combine(_engine.DataDirectory, "AppConfigs.ini"), "[" + IpCitySearch.ConfigSection + "]\n" + keys);
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    /// <summary>
    /// Fills in only the two index positions and leaves the rest zero. The length must be at least
    /// 8, or the writes don't fit.
    /// </summary>
    private static byte[] Header(uint first, uint last, int length)
    {
        var bytes = new byte[length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(0), first);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), last);
        return bytes;
    }
}
