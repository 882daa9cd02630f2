using Engine.Assets;
using Engine.IO;

namespace ResPack.Build;

/// <summary>Finds the assets under a content folder's "bundles" folder, in path order; hidden files and folders are skipped.</summary>
internal static class ContentScanner
{
    public const string BundlesFolderName = "bundles";

    /// <summary>Largest source file, in bytes (the runtime reads no larger entry).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public static IReadOnlyList<ContentAsset> Scan(string contentFolder)
    {
        var root = Path.GetFullPath(Path.Combine(contentFolder, BundlesFolderName));
        if (!Directory.Exists(root))
        {
            throw new ContentException($"there is no folder '{root}'");
        }
        var assets = new List<ContentAsset>();
        var bundleNames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Split('/').Any(part => part.StartsWith('.')))
            {
                continue;
            }
            var kind = AssetKinds.FromFileName(relative)
                ?? throw new ContentException($"{relative}: '{Path.GetExtension(relative)}' is not an asset type (see docs/assets.md)");
            if (kind == AssetKind.Manifest)
            {
                throw new ContentException($"{relative}: the manifest is written by the build, not authored");
            }
            if (!bundleNames.TryAdd(relative.ToLowerInvariant(), relative))
            {
                throw new ContentException($"{relative} and {bundleNames[relative.ToLowerInvariant()]} differ only in letter case and would share a bundle");
            }
            var bytes = BoundedFile.TryReadAll(file, MaxFileBytes) ?? throw new ContentException($"{relative}: unreadable or larger than {MaxFileBytes} bytes");
            assets.Add(new ContentAsset(relative, kind, bytes) { BundlePath = FolderBundles.BundlePathOf(relative) });
        }
        assets.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return assets;
    }
}
