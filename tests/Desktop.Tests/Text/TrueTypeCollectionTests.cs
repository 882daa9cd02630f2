/*
 * Checks that TrueTypeCollection.FirstFace turns a font collection into a single font by bringing
 * the first face's table directory to the front. Most tests use small collections built by
 * Collection, whose parameters can also make damaged ones; the last uses the installed CJK font.
 */
using System.Buffers.Binary;
using System.Text;
using Desktop.Text;

namespace Desktop.Tests.Text;

public class TrueTypeCollectionTests
{
    private const uint SfntVersion = 0x00010000;

    /// <summary>A collection of one face whose table directory (two tables) sits after the header, followed by the tables' bytes.</summary>
    private static byte[] Collection(uint faceOffset = 16, ushort tables = 2, int length = 16 + 12 + 32 + 8)
    {
        var data = new byte[length];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), faceOffset);
        // A face offset past the end is still written to the header, but nothing is written there,
        // so the damaged case can be built.
        if (faceOffset + 12 <= length)
        {
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan((int)faceOffset), SfntVersion);
            BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan((int)faceOffset + 4), tables);
        }
        var record = (int)faceOffset + 12;
        // Stops at the end of the buffer: with 500 tables declared, only the two records that fit
        // are written.
        for (var t = 0; t < tables && record + 16 <= length; t++, record += 16)
        {
            Encoding.ASCII.GetBytes(t == 0 ? "head" : "name").CopyTo(data, record);
            // Table offsets count from the start of the file, not of the face: 60 for head and 64
            // for name. This is why the tables can stay in place when the directory moves.
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(record + 8), (uint)(length - 8 + (t * 4)));
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(record + 12), 4);
        }
        // Marks the first byte of the head table, at 60 by default, so a test can follow the
        // offset to it.
        data[^8] = 0xAB;
        return data;
    }

    [Fact]
    public void Moves_the_first_face_directory_to_the_front_and_leaves_the_tables_in_place()
    {
        var collection = Collection();

        var font = TrueTypeCollection.FirstFace(collection)!;

        Assert.Equal(collection.Length, font.Length);
        // The 44 bytes of directory move from 16 to 0 and end before the tables at 60.
        Assert.Equal(collection.AsSpan(16, 12 + 32).ToArray(), font.AsSpan(0, 12 + 32).ToArray());
        Assert.Equal(SfntVersion, BinaryPrimitives.ReadUInt32BigEndian(font));
        var headOffset = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 8));
        Assert.Equal(0xAB, font[headOffset]);
        Assert.True(TrueTypeCollection.IsCollection(collection), "the input is left as it was");
    }

    [Fact]
    public void A_plain_font_file_is_used_as_it_is()
    {
        var plain = new byte[64];
        BinaryPrimitives.WriteUInt32BigEndian(plain, SfntVersion);

        // The same array must come back, not an equal copy.
        Assert.Same(plain, TrueTypeCollection.FirstFace(plain));
    }

    /// <summary>
    /// Cutting at 14 bytes splits the face offset, which fills bytes 12 to 15. A directory of 500
    /// tables would need 12 + 500 × 16 = 8012 bytes, far more than the 68 present.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "header cut short", Collection()[..14] },
        { "face offset past the end", Collection(faceOffset: 4096) },
        { "no tables", Collection(tables: 0) },
        { "directory longer than the file", Collection(tables: 500) },
        { "no faces", ZeroFaces() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_collection_gives_no_font(string what, byte[] data)
    {
        Assert.True(TrueTypeCollection.FirstFace(data) is null, what);
    }

    [Fact]
    public void The_installed_CJK_collection_becomes_a_font_whose_head_table_is_found()
    {
        using var stream = File.OpenRead(DynamicFont.SystemCjkPath);
        var data = new byte[stream.Length];
        stream.ReadExactly(data);

        var font = TrueTypeCollection.FirstFace(data)!;

        Assert.True(TrueTypeCollection.IsCollection(data));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // Records start at 12 and take 16 bytes each; Single also fails if head is missing or
        // listed twice.
        var head = Enumerable.Range(0, tables).Select(t => 12 + (16 * t)).Single(r => Encoding.ASCII.GetString(font, r, 4) == "head");
        var headOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(head + 8));
        // The head table's magic number sits 12 bytes into it.
        Assert.Equal(0x5F0F3CF5u, BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(headOffset + 12)));
    }

    private static byte[] ZeroFaces()
    {
        var data = Collection();
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 0);
        return data;
    }
}
