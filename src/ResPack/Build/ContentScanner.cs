using Engine.Assets;
using Engine.IO;

namespace ResPack.Build;

/// <summary>
/// Finds the assets under a content folder's "bundles" folder, in path order; hidden files and
/// folders are skipped. The images of an atlas folder become the texture and template that
/// <see cref="AtlasPacker"/> makes of them; the drawn art of an art folder joins below "Art/"
/// (<see cref="ArtFolder"/>).
/// </summary>
internal static class ContentScanner
{
    public const string BundlesFolderName = "bundles";

    /// <summary>Largest source file, in bytes (the runtime reads no larger entry).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <param name="contentFolder">The content folder; its "bundles" folder holds the assets.</param>
    /// <param name="artFolder">The drawn art, joining below "Art/"; none: no drawn art.</param>
    /// <param name="overlayFolder">A content folder whose "bundles" files replace or add to the content's (<see cref="ContentFiles"/>).</param>
    public static IReadOnlyList<ContentAsset> Scan(string contentFolder, string? artFolder = null, string? overlayFolder = null)
    {
        var root = Path.GetFullPath(Path.Combine(contentFolder, BundlesFolderName));
        if (!Directory.Exists(root))
        {
            throw new ContentException($"there is no folder '{root}'");
        }
        var assets = new List<ContentAsset>();
        var bundleNames = new Dictionary<string, string>(StringComparer.Ordinal);
        var atlasFolders = new SortedDictionary<string, List<(string Path, byte[] Bytes)>>(StringComparer.Ordinal);
        foreach (var (relative, file) in ContentFiles.List(contentFolder, overlayFolder, BundlesFolderName))
        {
            if (AtlasPacker.FolderOf(relative) is { } atlasFolder)
            {
                if (!atlasFolders.TryGetValue(atlasFolder, out var members))
                {
                    atlasFolders[atlasFolder] = members = [];
                }
                members.Add((relative, Read(file, relative)));
                continue;
            }
            var kind = AssetKinds.FromFileName(relative)
                ?? throw new ContentException($"{relative}: '{Path.GetExtension(relative)}' is not an asset type (see docs/assets.md)");
            if (kind == AssetKind.Manifest)
            {
                throw new ContentException($"{relative}: the manifest is written by the build, not authored");
            }
            Claim(bundleNames, relative);
            assets.Add(new ContentAsset(relative, kind, Read(file, relative)) { BundlePath = FolderBundles.BundlePathOf(relative) });
        }
        foreach (var (folder, members) in atlasFolders)
        {
            members.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
            var (texture, template) = AtlasPacker.Pack(folder, members);
            Claim(bundleNames, texture.Path);
            Claim(bundleNames, template.Path);
            assets.Add(texture);
            assets.Add(template);
        }
        foreach (var art in artFolder is null ? [] : ArtFolder.Scan(artFolder))
        {
            Claim(bundleNames, art.Path);
            assets.Add(art);
        }
        assets.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return assets;
    }

    private static byte[] Read(string file, string relative) =>
        BoundedFile.TryReadAll(file, MaxFileBytes) ?? throw new ContentException($"{relative}: unreadable or larger than {MaxFileBytes} bytes");

    /// <summary>Reserves a path's bundle; two paths that differ only in letter case (or an atlas's output and an authored file) are a fault.</summary>
    private static void Claim(Dictionary<string, string> bundleNames, string relative)
    {
        if (!bundleNames.TryAdd(relative.ToLowerInvariant(), relative))
        {
            throw new ContentException($"{relative} and {bundleNames[relative.ToLowerInvariant()]} differ only in letter case (or one is made from an atlas folder) and would share a bundle");
        }
    }
}
