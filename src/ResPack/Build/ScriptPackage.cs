using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.IO;

namespace ResPack.Build;

/// <summary>
/// The script package "alllua.k": every ".lua" file under the content's "scripts" folder as one
/// text asset, named "Assets/LuaCompile/{module}.lua" (+ ".bytes" in bundle mode) where the module
/// is the path below scripts/ with "/" turned into "." and without ".lua" (what the scripts pass
/// to <c>require</c>), its bytes encrypted with the shared AES cipher. The package also carries
/// the protocol's descriptor set as the module "proto.mahjong", a chunk returning its bytes, so
/// that the scripts' protobuf module loads the schemas that travel with them.
/// </summary>
internal static class ScriptPackage
{
    public const string FileName = "alllua.k";
    public const string ScriptsFolderName = "scripts";
    public const string DescriptorModule = "proto.mahjong";

    /// <summary>Largest script, in bytes.</summary>
    public const long MaxScriptBytes = 16L * 1024 * 1024;

    public static string AssetName(string module, bool bundleMode) => $"Assets/LuaCompile/{module}.lua" + (bundleMode ? ".bytes" : string.Empty);

    /// <summary>The module name of the script at <paramref name="relative"/> (below scripts/, forward slashes), or null when it is no script.</summary>
    public static string? ModuleName(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        return relative.EndsWith(".lua", StringComparison.Ordinal) && relative.Length > 4 ? relative[..^4].Replace('/', '.') : null;
    }

    /// <summary>The scripts of <paramref name="contentFolder"/> (with an overlay's laid over them, <see cref="ContentFiles"/>) by module name, in name order; empty when there are none.</summary>
    public static SortedDictionary<string, byte[]> Scan(string contentFolder, string? overlayFolder = null)
    {
        var scripts = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var byEntry = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (relative, file) in ContentFiles.List(contentFolder, overlayFolder, ScriptsFolderName))
        {
            var module = ModuleName(relative) ?? throw new ContentException($"scripts/{relative}: the scripts folder holds Lua scripts (.lua) only");
            if (module.Split('.').Any(part => part.Length == 0))
            {
                throw new ContentException($"scripts/{relative}: '{module}' is not a module name");
            }
            if (!byEntry.TryAdd(module.ToLowerInvariant(), relative))
            {
                throw new ContentException($"scripts/{relative} and scripts/{byEntry[module.ToLowerInvariant()]} differ only in letter case and would share an asset");
            }
            scripts[module] = BoundedFile.TryReadAll(file, MaxScriptBytes) ?? throw new ContentException($"scripts/{relative}: unreadable or larger than {MaxScriptBytes} bytes");
        }
        return scripts;
    }

    /// <summary>The package of <paramref name="scripts"/> plus the descriptor module, each encrypted; throws <see cref="ContentException"/> on a name clash.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, byte[]> scripts, byte[] descriptorSet, ScriptSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scripts);
        ArgumentNullException.ThrowIfNull(settings);
        if (scripts.Keys.Any(m => string.Equals(m, DescriptorModule, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ContentException($"the module name '{DescriptorModule}' is the package's own (the protocol's descriptor set)");
        }
        var all = scripts.Append(new KeyValuePair<string, byte[]>(DescriptorModule, BytesChunk(descriptorSet))).OrderBy(s => s.Key, StringComparer.Ordinal).ToList();
        var assets = new List<BundleAssetInfo>(all.Count);
        var contents = new List<byte[]>(all.Count);
        foreach (var (module, source) in all)
        {
            var name = AssetName(module, settings.BundleMode);
            assets.Add(new BundleAssetInfo(Path.GetFileName(name).ToLowerInvariant(), name, AssetKind.Text));
            contents.Add(settings.Cipher.AESEncrypt(source) ?? throw new ContentException($"scripts: '{module}' could not be encrypted"));
        }
        return BundleWriter.Write(new BundleIndex(FileName, BundleKind.Assets, assets), contents);
    }

    /// <summary>A Lua chunk returning <paramref name="bytes"/> as a string (decimal escapes for everything but plain ASCII letters and digits).</summary>
    public static byte[] BytesChunk(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = new StringBuilder("return \"", bytes.Length * 4 + 16);
        foreach (var b in bytes)
        {
            if (char.IsAsciiLetterOrDigit((char)b))
            {
                text.Append((char)b);
            }
            else
            {
                text.Append('\\').Append(b.ToString("D3", CultureInfo.InvariantCulture));
            }
        }
        text.Append("\"\n");
        return Encoding.ASCII.GetBytes(text.ToString());
    }
}
