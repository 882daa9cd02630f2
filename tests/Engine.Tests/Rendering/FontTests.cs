/*
 * Checks how Font tells a single font from a collection and which data it refuses. Header makes
 * the smallest input needed, so no real font file is required except in the last test. No engine
 * is started, since Font is built straight from bytes.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class FontTests
{
    /// <summary>
    /// Both numbers are big-endian, the tag at byte 0 and the face count at byte 8; the remaining
    /// bytes stay zero.
    /// </summary>
    private static byte[] Header(uint tag, uint faces = 0)
    {
        var data = new byte[64];
        BinaryPrimitives.WriteUInt32BigEndian(data, tag);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), faces);
        return data;
    }

    /// <summary>
    /// The first two tags give one face even though the count field holds 0, so that field matters
    /// only for collections.
    /// </summary>
    [Theory]
    [InlineData(0x00010000u, 0u, 1, false)]
    [InlineData(0x4F54544Fu, 0u, 1, false)]
    [InlineData(0x74746366u, 3u, 3, true)]
    [InlineData(0x74746366u, 1u, 1, true)]
    public void Fonts_and_collections_are_told_apart(uint tag, uint faces, int expectedFaces, bool collection)
    {
        var font = new Font(Header(tag, faces), "f");
        Assert.Equal(expectedFaces, font.faceCount);
        Assert.Equal(collection, font.isCollection);
        Assert.Equal(64, font.DataSpan.Length);
    }

    /// <summary>
    /// Refused are an unknown tag, a collection with no faces, and one that claims 100 faces in 64
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(0x12345678u, 0u)]
    [InlineData(0x74746366u, 0u)]
    [InlineData(0x74746366u, 100u)]
    public void Other_data_is_refused(uint tag, uint faces) =>
        Assert.Throws<AssetFormatException>(() => new Font(Header(tag, faces)));

    [Fact]
    public void The_system_collection_reads_when_installed()
    {
        const string path = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
        // On a machine without this font the test passes without checking anything.
        if (!File.Exists(path))
        {
            return;
        }
        var font = new Font(File.ReadAllBytes(path));
        Assert.True(font.isCollection);
        Assert.True(font.faceCount >= 1);
    }
}
