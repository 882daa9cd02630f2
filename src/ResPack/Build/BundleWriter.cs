using Engine.Assets;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace ResPack.Build;

/// <summary>
/// Writes bundle archives byte for byte reproducibly: the index entry first, then the assets in
/// index order, every entry with the same fixed time and no extra fields. Images and Ogg sounds,
/// compressed already, are stored; everything else is deflated.
/// </summary>
internal static class BundleWriter
{
    /// <summary>The time every entry carries (the earliest a zip can hold), so rebuilds match.</summary>
    public static readonly DateTime EntryTime = new(1980, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static byte[] Write(BundleIndex index, IReadOnlyList<byte[]> contents)
    {
        ArgumentNullException.ThrowIfNull(index);
        ArgumentNullException.ThrowIfNull(contents);
        if (contents.Count != index.Assets.Count)
        {
            throw new ArgumentException($"{contents.Count} contents for {index.Assets.Count} assets", nameof(contents));
        }
        using var output = new MemoryStream();
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, UseZip64 = UseZip64.Off })
        {
            zip.SetLevel(9);
            AddEntry(zip, BundleIndex.EntryName, index.ToJson(), store: false);
            for (var i = 0; i < contents.Count; i++)
            {
                var asset = index.Assets[i];
                AddEntry(zip, asset.Name, contents[i], store: IsCompressed(asset.Name));
            }
            zip.Finish();
        }
        return output.ToArray();
    }

    private static bool IsCompressed(string entryName) =>
        Path.GetExtension(entryName) is ".png" or ".jpg" or ".jpeg" or ".ogg";

    private static void AddEntry(ZipOutputStream zip, string name, byte[] data, bool store)
    {
        var crc = new Crc32();
        crc.Update(new ArraySegment<byte>(data));
        var entry = new ZipEntry(name)
        {
            DateTime = EntryTime,
            Size = data.Length,
            Crc = crc.Value,
            CompressionMethod = store ? CompressionMethod.Stored : CompressionMethod.Deflated,
            IsUnicodeText = true,
        };
        if (store)
        {
            entry.CompressedSize = data.Length;
        }
        zip.PutNextEntry(entry);
        zip.Write(data, 0, data.Length);
        zip.CloseEntry();
    }
}
