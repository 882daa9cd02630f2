using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Fibers;
using Engine.Loop;
using Engine.Platform;
using Ostrand.Binding;

namespace Mirel;

/// <summary>
/// Owns the client's one Lua state: builds it (the binding layer's native modules and own
/// scripts, then a <c>require</c> loader reading the encrypted scripts of the package
/// "alllua.k"), runs the entry script "Main" when the module host initialises it, and can throw
/// the state away and start over. Every host object holding Lua tables or callbacks uses this
/// state; a rebuild leaves their references dead. Main thread only.
/// </summary>
public sealed class LuaModule : IModuleInitable, IDisposable
{
    public const string ScriptPackage = "alllua.k";

    /// <summary>The asset name of a script; {0} is the name given to <c>require</c>, verbatim.</summary>
    public const string LuaAssetFormat = "Assets/LuaCompile/{0}.lua";

    /// <summary>Appended to <see cref="LuaAssetFormat"/> in bundle mode.</summary>
    public const string BundleAssetSuffix = ".bytes";

    public const string MainScript = "Main";

    public const string NotExistMessage = "Something wrong or Not exist Lua: ";

    /// <summary>
    /// Names the package loader passes on (exact, case-sensitive), so that the binding layer's
    /// own loader serves them; "tdr.tdr" has no provider at all.
    /// </summary>
    public static readonly IReadOnlyList<string> blackList = ["perf.memory", "perf.profiler", "tdr.tdr", "nlua.util"];

    private static readonly CompositeFormat LuaAssetFormatText = CompositeFormat.Parse(LuaAssetFormat);

    private readonly LuaHostOptions _options;
    private readonly Dictionary<string, byte[]> _luaFile = new(StringComparer.Ordinal);
    private LuaHost _luaEnv = null!;
    private AssetBundleLoader? _luaBundle;

    /// <summary>A module with its state built at once (the game uses <see cref="Instance"/>).</summary>
    public LuaModule(LuaHostOptions? options = null)
    {
        _options = options ?? new LuaHostOptions();
        InitLuaEnv();
    }

    /// <summary>
    /// The engine run's module, created on first use and disposed when the run ends. Scripts may
    /// replace it; a module set here stays its setter's to dispose.
    /// </summary>
    public static LuaModule Instance
    {
        get => EngineLoop.Current.Services.GetOrAdd<RunModule>().Module;
        set => EngineLoop.Current.Services.GetOrAdd<RunModule>().Module = value;
    }

    /// <summary>The state's global <c>require</c>, taken when the state was built.</summary>
    public LuaFunctionRef LuaRequire { get; private set; } = null!;

    /// <summary>Always 0: nothing measures the initialisation.</summary>
    public double InitProgress => 0;

    /// <summary>Whether scripts are read as ".lua.bytes" assets (configuration "Mirel"/IsLoadAssetBundle non-zero).</summary>
    public static bool IsLoadAssetBundle => AppEngine.GetConfig("Mirel", "IsLoadAssetBundle").ToInt32() != 0;

    /// <summary>The live state; replaced by every rebuild.</summary>
    public LuaHost getEvn() => _luaEnv;

    /// <summary>The scripts' crossings into the host so far (<see cref="LuaHost.HostCalls"/>); reading it is one crossing itself.</summary>
    public long HostCalls => _luaEnv.HostCalls;

    /// <summary>The asset of the script <paramref name="name"/> inside the package.</summary>
    public static string GetLuaAssetName(string name)
    {
        var path = string.Format(CultureInfo.InvariantCulture, LuaAssetFormatText, name);
        return IsLoadAssetBundle ? path + BundleAssetSuffix : path;
    }

    /// <summary>At the end of the frame, requires "Main"; its errors escape to the module host.</summary>
    public IEnumerator Init()
    {
        yield return new WaitForEndOfFrame();
        ExecuteScript(MainScript, out _);
    }

    /// <summary>
    /// Requires <paramref name="scriptRelativePath"/>: <paramref name="result"/> is the one value
    /// <c>require</c> returned, or the whole list when it returned another number of values (a
    /// first <c>require</c> returns the module and its loader data). Always true; a Lua error
    /// throws <see cref="LuaScriptException"/>.
    /// </summary>
    public bool ExecuteScript(string scriptRelativePath, out object? result)
    {
        var values = LuaRequire.Invoke(scriptRelativePath);
        result = values.Length == 1 ? values[0] : values;
        return true;
    }

    public object? CallScript(string scriptRelativePath)
    {
        ExecuteScript(scriptRelativePath, out var result);
        return result;
    }

    /// <summary>
    /// The script-package loader: the decrypted chunk of the script, decrypted once per state
    /// and kept by asset name; null in editor-asset mode inside the editor. A package that cannot
    /// be opened or has no such script fails the assertion "Something wrong or Not exist Lua: "
    /// + the asset name.
    /// </summary>
    public byte[]? ReadFileWithLuaPath(string scriptRelativePath)
    {
        if (MResourceModule.IsEditorLoadAsset && Application.isEditor)
        {
            Log.Error("Lua scripts are read from the package only; IsEditorLoadAsset is available only in the editor");
            return null;
        }
        var path = GetLuaAssetName(scriptRelativePath);
        if (_luaFile.TryGetValue(path, out var cached))
        {
            return cached;
        }
        _luaBundle ??= AssetBundleLoader.Load(ScriptPackage, null, LoaderMode.Sync, true);
        var asset = _luaBundle.IsError ? null : _luaBundle.Bundle?.LoadAsset<TextAsset>(path);
        Debuger.Assert(asset is not null, "{0}{1}", NotExistMessage, path);
        // The cipher logs what it cannot decrypt and hands back what it could: a damaged script
        // then fails as a Lua syntax error, until the next rebuild.
        var chunk = AssetBundleEncryptHelper.LuaFileDecrypt(asset!.bytes) ?? [];
        _luaFile[path] = chunk;
        return chunk;
    }

    /// <summary>A setting file below the bundle folder, read whole and decoded as UTF-8.</summary>
    public static string ReadResourceString(string fileName)
    {
        if (MResourceModule.IsEditorLoadAsset && Application.isEditor)
        {
            return string.Empty;
        }
        var settingPath = GetSettingPath(fileName);
        var loader = HotBytesLoader.Load(MResourceModule.BundlesPathRelative + settingPath, LoaderMode.Sync);
        try
        {
            Debuger.Assert(!loader.IsError, "{0}{1}", NotExistMessage, settingPath);
            return Encoding.UTF8.GetString(loader.Bytes ?? []);
        }
        finally
        {
            loader.Release();
        }
    }

    /// <summary>Whether the loose script exists (in the package; on disk in the editor).</summary>
    public static bool HasScript(string scriptRelativePath)
    {
        var path = GetScriptPath(scriptRelativePath);
        return Application.isEditor ? File.Exists(path) : MResourceModule.IsStreamingAssetsExists(path);
    }

    /// <summary>The loose script's path: the scripts folder, the path, ".lua", and in bundle mode the bundle extension.</summary>
    public static string GetScriptPath(string scriptRelativePath)
    {
        var path = MResourceModule.BundlesLuaPath + scriptRelativePath + ".lua";
        return IsLoadAssetBundle ? path + AppEngine.GetConfig("Mirel", "AssetBundleExt") : path;
    }

    public static string GetSettingPath(string fileName) =>
        AppEngine.GetConfig("Mirel.Setting", "SettingResourcesPath") + "/" + fileName;

    /// <summary>At the end of the frame: a new state, then "Main" required again in it.</summary>
    public IEnumerator Restart()
    {
        yield return new WaitForEndOfFrame();
        InitLuaEnv();
        yield return MResourceModule.Instance.StartFiber(Init());
    }

    /// <summary>Starts <see cref="Restart"/> on the resource module's component and returns at once.</summary>
    public void RestartLuaEnv() => MResourceModule.Instance.StartFiber(Restart());

    /// <summary>Logs how close the scripts came to the state's memory limit and instruction budget.</summary>
    public void ReportLimits() => _luaEnv.ReportLimits("at quit");

    /// <summary>Closes the state and lets the package go (tests and tools; the game's module lives for the process).</summary>
    public void Dispose()
    {
        LuaRequire.Dispose();
        _luaEnv.Dispose();
        ReleasePackage();
        _luaFile.Clear();
    }

    private void InitLuaEnv()
    {
        LuaRequire?.Dispose();
        _luaEnv?.Dispose();
        _luaEnv = new LuaHost(_options);
        ReleasePackage();
        _luaFile.Clear();
        LuaRequire = _luaEnv.GetGlobalFunction("require") ?? throw new InvalidOperationException("The Lua state has no require.");
        _luaEnv.AddLoader(name => blackList.Contains(name) ? null : ReadFileWithLuaPath(name));
    }

    private void ReleasePackage()
    {
        if (_luaBundle is null)
        {
            return;
        }
        var loader = _luaBundle;
        _luaBundle = null;
        loader.Release(true);
    }

    /// <summary>The module of one engine run; it owns (and disposes) only the one it made.</summary>
    private sealed class RunModule : IDisposable
    {
        private LuaModule? _made;
        private LuaModule? _module;

        public LuaModule Module
        {
            get => _module ??= _made = new LuaModule();
            set => _module = value;
        }

        public void Dispose() => _made?.Dispose();
    }
}
