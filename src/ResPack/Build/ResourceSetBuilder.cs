using Engine.Assets;
using ResPack.CommandLine;

namespace ResPack.Build;

/// <summary>
/// Builds a resource set: every asset under the content's "bundles" folder as a bundle of its own
/// (named by its lower-case path plus the bundle extension), except the clips of a ".anims"
/// folder, which share the folder's bundle (<see cref="FolderBundles"/>); each bundle's
/// dependencies found from the asset references inside its descriptions, the manifest bundle named like the platform, the
/// script package of the content's "scripts" folder (<see cref="ScriptPackage"/>, when there are scripts) and
/// ResConfig.json, signed when a key is given. The same content always gives the same bytes
/// (a signature that still verifies is kept, as ECDSA signatures are randomised).
/// </summary>
internal static class ResourceSetBuilder
{
    /// <summary>Builds into OUT/BundlesFolder/Platform/; throws <see cref="ContentException"/> naming the first fault.</summary>
    public static BuildResult Build(BuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var assets = ContentScanner.Scan(options.Content, options.Art, options.Overlay);
        var scripts = ScriptPackage.Scan(options.Content, options.Overlay);
        var byPath = assets.ToDictionary(a => a.Path.ToLowerInvariant(), StringComparer.Ordinal);
        var direct = new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var members in assets.GroupBy(a => a.BundleName(options.BundleExtension), StringComparer.Ordinal))
        {
            var bundleName = members.Key;
            var group = members.ToList();
            if (group.Count > 1 || group[0].BundlePath != group[0].Path)
            {
                FolderBundles.Check(group);
            }
            var dependencies = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var asset in group)
            {
                foreach (var (path, where) in AssetChecker.Check(asset))
                {
                    if (!byPath.TryGetValue(path.Replace('\\', '/').ToLowerInvariant(), out var target))
                    {
                        throw new ContentException($"{asset.Path}: {where}: asset '{path}' is not in the content");
                    }
                    var targetBundle = target.BundleName(options.BundleExtension);
                    if (targetBundle != bundleName)
                    {
                        dependencies.Add(targetBundle);
                    }
                }
            }
            direct[bundleName] = dependencies;
            var kind = group[0].Kind == AssetKind.Scene ? BundleKind.Scene : BundleKind.Assets;
            var index = new BundleIndex(bundleName, kind, [.. group.Select(a => new BundleAssetInfo(a.EntryName, a.Path, a.Kind))]);
            files[bundleName] = BundleWriter.Write(index, [.. group.Select(a => a.Bytes)]);
        }
        BundleDependencies manifest;
        try
        {
            // The script package stands in the manifest like any bundle: it depends on nothing.
            manifest = BundleDependencies.FromDirectDependencies(scripts.Count > 0 ? new Dictionary<string, IReadOnlyCollection<string>>(direct) { [ScriptPackage.FileName] = [] } : direct);
        }
        catch (ArgumentException e)
        {
            throw new ContentException(e.Message, e);
        }
        var manifestIndex = new BundleIndex(options.Platform, BundleKind.Assets,
            [new BundleAssetInfo(BundleDependencies.AssetName.ToLowerInvariant(), BundleDependencies.AssetName, AssetKind.Manifest)]);
        files[options.Platform] = BundleWriter.Write(manifestIndex, [manifest.ToJson()]);
        var resFiles = files.Select(f => (options.SetPrefix + f.Key, f.Value)).ToList();
        var luaFiles = new List<(string, byte[])>();
        if (scripts.Count > 0)
        {
            var package = ScriptPackage.Write(scripts, Mahjong.Protocol.DescriptorSet.ReadBytes(), ScriptSettings.Read(options.Configs ?? ScriptSettings.PackagedConfiguration));
            files[ScriptPackage.FileName] = package;
            luaFiles.Add((options.SetPrefix + ScriptPackage.FileName, package));
        }
        files[ResConfigWriter.FileName] = ResConfigWriter.Write(options.Version, options.UpdateUrl, resFiles, luaFiles);
        var setFolder = Path.Combine(options.Output, options.BundlesFolder, options.Platform);
        if (options.SigningKeyFile is not null)
        {
            using var key = Signing.SigningKey.Load(options.SigningKeyFile);
            var signatureName = ResConfigWriter.FileName + Signing.SetSigner.Suffix;
            files[signatureName] = Signing.SetSigner.Sign(files[ResConfigWriter.FileName], key, Path.Combine(setFolder, signatureName));
        }
        var changes = OutputFolder.Sync(setFolder, files);
        return new BuildResult(direct.Count, setFolder, changes);
    }
}
