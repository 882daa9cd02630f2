using Engine.Core;
using Engine.IO;

namespace Engine.Assets;

/// <summary>
/// Built-in resources: files under the "Resources" folder beside the executable, named by their
/// path below it without extension ("txt/sensitivewords.u" is found as "txt/sensitivewords.u.txt"
/// or "txt/sensitivewords.u.bytes"; an exact file name also matches). Loaded assets are cached by
/// name until <see cref="UnloadUnusedAssets"/>. Main thread.
/// </summary>
public static class Resources
{
    /// <summary>Largest built-in file read, in bytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly Dictionary<string, EngineObject> _cache = new(StringComparer.Ordinal);
    private static string? _rootOverride;

    /// <summary>The folder searched: "Resources" in the install folder unless set (tests, tools).</summary>
    public static string Root
    {
        get => _rootOverride ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set
        {
            _rootOverride = value;
            _cache.Clear();
        }
    }

    /// <summary>The asset of that name and type, or null when there is none (or it is unreadable).</summary>
    public static T? Load<T>(string name)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_cache.TryGetValue(typeof(T).Name + ":" + name, out var cached) && !cached.IsDestroyed)
        {
            return (T)cached;
        }
        var path = FindFile(name);
        if (path is null)
        {
            return null;
        }
        EngineObject? asset = typeof(T) == typeof(TextAsset) ? LoadText(path, name) : null;
        if (asset is null)
        {
            return null;
        }
        _cache[typeof(T).Name + ":" + name] = asset;
        return (T)asset;
    }

    /// <summary>Forgets cached assets so that their memory can be reclaimed once nothing else holds them.</summary>
    public static void UnloadUnusedAssets() => _cache.Clear();

    /// <summary>The file for a resource name, refusing names that would leave the resources folder.</summary>
    internal static string? FindFile(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Split('/', '\\').Any(s => s is ".." or "."))
        {
            return null;
        }
        var root = Path.GetFullPath(Root);
        var basePath = Path.GetFullPath(Path.Combine(root, name));
        if (!basePath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        var folder = Path.GetDirectoryName(basePath)!;
        if (!Directory.Exists(folder))
        {
            return null;
        }
        var fileName = Path.GetFileName(basePath);
        if (File.Exists(basePath))
        {
            return basePath;
        }
        return Directory.EnumerateFiles(folder, fileName + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == fileName)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static TextAsset? LoadText(string path, string name)
    {
        var bytes = BoundedFile.TryReadAll(path, MaxFileBytes);
        return bytes is null ? null : new TextAsset(bytes, Path.GetFileName(name));
    }
}
