using Engine.Core;
using Engine.Diagnostics;
using Engine.IO;
using Engine.Loop;

namespace Engine.Assets;

/// <summary>
/// Built-in resources: files under the "Resources" folder beside the executable, named by their
/// path below it without extension ("txt/sensitivewords.u" is found as "txt/sensitivewords.u.txt"
/// or "txt/sensitivewords.u.bytes"; an exact file name also matches). The file's extension gives
/// its kind (<see cref="AssetKinds"/>); among files of one name the first, in name order, that can
/// be the requested type is taken; any file can be read as a <see cref="TextAsset"/>. Names with
/// ".." segments or absolute paths are refused. Loaded assets are cached by name and type for the
/// engine run until <see cref="UnloadUnusedAssets"/>; without a running engine (tools reading
/// packaged text) each load reads afresh. Main thread.
/// </summary>
public static class Resources
{
    /// <summary>Largest built-in file read, in bytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // Process-wide: where the app package is, which tests and tools set before their engines run.
    private static string? _rootOverride;

    /// <summary>The folder searched: "Resources" in the install folder unless set (tests, tools), for the whole process.</summary>
    public static string Root
    {
        get => _rootOverride ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set
        {
            _rootOverride = value;
            EngineLoop.CurrentOrNull?.World.BuiltInAssets.Clear();
        }
    }

    /// <summary>
    /// The asset of that name as <typeparamref name="T"/>, or null when there is none (a damaged
    /// file is logged on the error channel). Views as for bundles: a texture as a sprite, a
    /// template as one of its root's components, a settings asset as its type.
    /// </summary>
    public static T? Load<T>(string name)
        where T : EngineObject => (T?)Load(name, typeof(T));

    /// <summary>The asset as whatever it is (settings assets need their type).</summary>
    public static EngineObject? Load(string name) => Load<EngineObject>(name);

    public static EngineObject? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var found = Find(name, type);
        return found is null ? null : Make(name, found.Value, type, () => AssetFactory.Prepare(found.Value.Kind, ReadFile(found.Value.File)));
    }

    /// <summary>As <see cref="Load{T}"/>, reading and decoding in the background; the request is done on a later frame.</summary>
    public static ResourceRequest LoadAsync<T>(string name)
        where T : EngineObject => LoadAsync(name, typeof(T));

    public static ResourceRequest LoadAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        MainThread.AssertMainThread();
        var request = new ResourceRequest();
        var found = Find(name, type);
        if (found is null)
        {
            MainThread.Post(() => request.Complete(null));
            return request;
        }
        var (file, kind) = found.Value;
        _ = Task.Run(() =>
        {
            object prepared;
            try
            {
                prepared = AssetFactory.Prepare(kind, ReadFile(file));
                request.Report(0.9f);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request must still complete on the main thread.
                var reason = e is AssetFormatException ? e.Message : e.ToString();
                MainThread.Post(() =>
                {
                    LoadFailed(name, reason);
                    request.Complete(null);
                });
                return;
            }
            MainThread.Post(() => request.Complete(Make(name, found.Value, type, () => prepared)));
        });
        return request;
    }

    /// <summary>Forgets cached assets so that their memory can be reclaimed once nothing else holds them.</summary>
    public static void UnloadUnusedAssets() => EngineLoop.CurrentOrNull?.World.BuiltInAssets.Clear();

    /// <summary>The first file for a resource name, refusing names that would leave the resources folder.</summary>
    internal static string? FindFile(string name) => Candidates(name).FirstOrDefault();

    private static (string File, AssetKind Kind)? Find(string name, Type type)
    {
        foreach (var file in Candidates(name))
        {
            // Any file reads as raw bytes; otherwise its extension decides what it can become.
            var kind = type == typeof(TextAsset) ? AssetKind.Text : AssetKinds.FromFileName(file);
            if (kind is not null && AssetFactory.CanProduce(kind.Value, type))
            {
                return (file, kind.Value);
            }
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Split('/', '\\').Any(s => s is ".." or "."))
        {
            return [];
        }
        var root = Path.GetFullPath(Root);
        var basePath = Path.GetFullPath(Path.Combine(root, name));
        var folder = Path.GetDirectoryName(basePath)!;
        if (!basePath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !Directory.Exists(folder))
        {
            return [];
        }
        var fileName = Path.GetFileName(basePath);
        var withExtension = Directory.EnumerateFiles(folder, fileName + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == fileName)
            .Order(StringComparer.Ordinal);
        return File.Exists(basePath) ? withExtension.Prepend(basePath) : withExtension;
    }

    private static EngineObject? Make(string name, (string File, AssetKind Kind) found, Type type, Func<object> prepare)
    {
        try
        {
            var assets = EngineLoop.CurrentOrNull?.World.BuiltInAssets ?? new LoadedAssets();
            return assets.Get(found.File, found.Kind, type, prepare, Path.GetFileName(name), "Resources/" + name);
        }
        catch (Exception e) when (e is AssetFormatException or Scenes.TemplateFormatException)
        {
            LoadFailed(name, e.Message);
            return null;
        }
    }

    private static byte[] ReadFile(string path) =>
        BoundedFile.TryReadAll(path, MaxFileBytes) ?? throw new AssetFormatException($"'{path}' is unreadable or larger than {MaxFileBytes} bytes");

    private static void LoadFailed(string name, string reason) => EngineLog.LogError($"Resources: '{name}' couldn't be loaded: {reason}");
}
