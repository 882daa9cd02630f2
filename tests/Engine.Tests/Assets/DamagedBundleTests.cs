/*
 * Feeds truncated, altered and malformed bundle archives to AssetBundle and BundleIndex and checks
 * how each is refused. One intact bundle with a single texture is built per test instance, and the
 * damage is done to copies of it. AssetBundle's loads answer damage with null and a logged error,
 * which the tests read through LogCapture, while BundleIndex.Parse throws an AssetFormatException.
 * Asynchronous loads finish only as the engine is stepped, so the fixture keeps a TestEngine
 * running.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>Bundles cut short or altered byte by byte: every load gives an intact asset or null with an error, never an exception.</summary>
public sealed class DamagedBundleTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempFolder _files = new();
    /// <summary>
    /// Tests slice or clone this array and leave it unchanged, since later passes of the loops
    /// start from it again. Dividing x and y by 2 gives red and green the values 0, 0.5 and 1
    /// across the 3 by 3 pixels, so no two pixels are alike and misplaced data would show in a
    /// comparison.
    /// </summary>
    private readonly byte[] _bundle = AssetFiles.Bundle("ui/bg.png.ab", ("UI/Bg.png", AssetFiles.Png(3, 3, (x, y) => new Engine.Mathematics.Color(x / 2f, y / 2f, 1, 1))));

    public void Dispose()
    {
        _engine.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void Every_truncation_is_refused_with_an_error()
    {
        var path = Path.Combine(_files.Path, "cut.ab");
        // Starts at the empty file and ends one byte short of the whole bundle, which would load.
        for (var length = 0; length < _bundle.Length; length++)
        {
            File.WriteAllBytes(path, _bundle[..length]);
            // Captured anew for each length, so the count of 2 below means one error from the file
            // load and one from the memory load.
            using var log = new LogCapture();

            Assert.Null(AssetBundle.LoadFromFile(path));
            Assert.Null(AssetBundle.LoadFromMemory(_bundle[..length]));
            Assert.Equal(2, log.Messages(LogType.Error).Count());
        }
    }

    [Fact]
    public void Every_altered_byte_gives_the_intact_asset_or_an_error()
    {
        // The pixels of the untouched bundle are the yardstick for the loop. That bundle shares
        // its name with the altered copies, so it is unloaded together with its assets before the
        // first of them is loaded.
        var expected = AssetBundle.LoadFromMemory(_bundle)!.LoadAsset<Texture2D>("bg.png")!.GetRawTextureData();
        AssetBundle.UnloadAllAssetBundles(true);
        for (var at = 0; at < _bundle.Length; at++)
        {
            var altered = (byte[])_bundle.Clone();
            // XOR with a nonzero mask changes the byte whatever its value: 0x00 becomes 0x5A and
            // 0x50 becomes 0x0A.
            altered[at] ^= 0x5A;
            using var log = new LogCapture();

            var bundle = AssetBundle.LoadFromMemory(altered);
            // Damage can show at two points: the bundle is refused, which leaves texture and
            // request null, or it opens and the asset in it fails to load. Both end in the else
            // branch below.
            var texture = bundle?.LoadAsset<Texture2D>("bg.png");
            var request = bundle?.LoadAssetAsync<Texture2D>("bg.png");
            // A refused bundle has no request to wait for. Otherwise frames are stepped until the
            // request is done, so a request that hangs on damaged data fails here.
            Assert.True(request is null || _engine.StepUntil(() => request.isDone));

            if (texture is not null)
            {
                // Bytes the reader never uses (times, attributes, comments) may change freely.
                Assert.Equal(expected, texture.GetRawTextureData());
                // Loading the same asset both ways must give one shared object, not two equal
                // ones.
                Assert.Same(texture, request!.asset);
            }
            else
            {
                Assert.NotEmpty(log.Messages(LogType.Error));
            }
            // Clears the bundle and its texture before the next pass loads another bundle of the
            // same name.
            bundle?.Unload(true);
        }
    }

    [Fact]
    public void Archives_declaring_zip64_or_too_many_entries_are_refused_before_reading()
    {
        // A ZIP file without a comment ends in a 22-byte end record. The signature check proves
        // the offset before fields are patched relative to it: the entry count for this disk is at
        // 8 and the total entry count at 10.
        var end = _bundle.Length - 22;
        Assert.Equal(0x06054b50u, BinaryPrimitives.ReadUInt32LittleEndian(_bundle.AsSpan(end)));
        var zip64 = (byte[])_bundle.Clone();
        // A total of 0xFFFF is the ZIP format's sign that the real count is in a ZIP64 record.
        BinaryPrimitives.WriteUInt16LittleEndian(zip64.AsSpan(end + 10), ushort.MaxValue);
        var many = (byte[])_bundle.Clone();
        // The index is an entry too, so MaxAssets + 2 is one more than a full set of assets plus
        // the index. Both counts are patched alike so that they agree with each other.
        BinaryPrimitives.WriteUInt16LittleEndian(many.AsSpan(end + 8), BundleIndex.MaxAssets + 2);
        BinaryPrimitives.WriteUInt16LittleEndian(many.AsSpan(end + 10), BundleIndex.MaxAssets + 2);
        using var log = new LogCapture();

        Assert.Null(AssetBundle.LoadFromMemory(zip64));
        Assert.Null(AssetBundle.LoadFromMemory(many));

        // Errors are kept in load order, so the first belongs to zip64 and the second to many.
        var errors = log.Messages(LogType.Error).ToList();
        Assert.Contains("ZIP64", errors[0], StringComparison.Ordinal);
        Assert.Contains($"declares {BundleIndex.MaxAssets + 2} entries", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_and_an_archive_without_an_index_are_refused()
    {
        using var log = new LogCapture();
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_files.Path, "absent.ab")));

        using var output = new MemoryStream();
        // Disposing the zip stream writes the central directory, so it has to happen before
        // ToArray. IsStreamOwner = false keeps output open past that point.
        using (var zip = new ICSharpCode.SharpZipLib.Zip.ZipOutputStream(output) { IsStreamOwner = false })
        {
            zip.PutNextEntry(new ICSharpCode.SharpZipLib.Zip.ZipEntry("bg.png"));
            zip.Write([1, 2, 3]);
        }
        Assert.Null(AssetBundle.LoadFromMemory(output.ToArray()));

        var errors = log.Messages(LogType.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("has no _bundle.json", errors[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs an index with a fragment of the message expected for its fault. The asset
    /// named 'A.png' fails for its upper-case letter, as entry names are lower case, while paths
    /// may keep their case.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 2, "name": "b", "kind": "assets", "assets": [] }""", "format 2 is not 1")]
    [InlineData("""{ "format": 1, "name": "b", "kind": "music", "assets": [] }""", "unknown kind 'music'")]
    [InlineData("""{ "format": 1, "name": "b", "kind": "assets", "assets": [ { "name": "A.png", "path": "A.png", "type": "texture" } ] }""", "'A.png' is not an asset entry name")]
    [InlineData("""{ "format": 1, "name": "b", "kind": "assets", "assets": [ { "name": "a.png", "path": "a.png", "type": "picture" } ] }""", "assets[0]: unknown type 'picture'")]
    [InlineData("""{ "format": 1, "name": "b", "kind": "assets", "assets": [ { "name": "t.scene", "path": "t.scene", "type": "scene" } ] }""", "scene 't.scene' belongs in a scene bundle")]
    [InlineData("""{ "format": 1, "name": "b", "kind": "assets", "assets": [ { "name": "a", "path": "a", "type": "text" }, { "name": "a", "path": "b", "type": "text" } ] }""", "asset 'a' is listed twice")]
    [InlineData("""{ "format": 1, "kind": "assets", "assets": [] }""", "\"name\" is missing")]
    [InlineData("""[ 1 ]""", "expected an object")]
    public void Faulty_indexes_name_the_fault(string json, string expected)
    {
        var e = Assert.Throws<AssetFormatException>(() => BundleIndex.Parse(AssetFiles.Json(json)));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_index_round_trips()
    {
        // Name and path differ in case on purpose: a round trip that folded the path to lower case
        // would fail the comparison of the assets.
        var index = new BundleIndex("ui/x.ab", BundleKind.Assets, [new BundleAssetInfo("x.prefab", "UI/X.prefab", AssetKind.Template)]);
        var again = BundleIndex.Parse(index.ToJson());
        Assert.Equal(index.Name, again.Name);
        Assert.Equal(index.Assets, again.Assets);
        // Comparing the JSON also covers the kind, which has no check of its own here.
        Assert.Equal(index.ToJson(), again.ToJson());
    }
}
