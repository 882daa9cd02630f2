using Engine.Assets;

namespace ResPack.Build;

/// <summary>
/// Folders packed as one bundle instead of a bundle per file: a folder named with the extension
/// ".anims" ("Models/Hero.anims/") holds the animation clips of one model and becomes the bundle
/// "models/hero.anims" plus the bundle extension, each clip stored under its lower-case file name.
/// Such a folder holds animation clips only, with distinct file names.
/// </summary>
internal static class FolderBundles
{
    public const string ClipFolderExtension = ".anims";

    /// <summary>The path naming the bundle of the asset at <paramref name="relative"/>: the clip folder holding it, else the path itself.</summary>
    public static string BundlePathOf(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        var parts = relative.Split('/');
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (parts[i].EndsWith(ClipFolderExtension, StringComparison.OrdinalIgnoreCase))
            {
                return string.Join('/', parts[..(i + 1)]);
            }
        }
        return relative;
    }

    /// <summary>Throws <see cref="ContentException"/> when a folder bundle holds anything but clips, or two clips of one entry name.</summary>
    public static void Check(IReadOnlyList<ContentAsset> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in members)
        {
            if (asset.Kind != AssetKind.AnimationClip)
            {
                throw new ContentException($"{asset.Path}: a '{ClipFolderExtension}' folder holds animation clips (.anim) only");
            }
            if (!names.TryAdd(asset.EntryName, asset.Path))
            {
                throw new ContentException($"{asset.Path} and {names[asset.EntryName]} would share the entry '{asset.EntryName}' of bundle '{asset.BundlePath}'");
            }
        }
    }
}
