using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Loop;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// The module host (one per engine run): one frame after it is created it runs the entry's
/// before-init hook, then initialises every module of <see cref="GameModules"/> in order, each to
/// completion, then the entry's game-start hook. Main thread.
/// </summary>
public sealed partial class AppEngine : Behaviour
{
    private const string BannerRule = "====================================================================================";
    private bool _isNewByStatic;

    /// <summary>The engine run's host and what it recorded (kept in the run's services).</summary>
    private static RunState State => EngineLoop.Current.Services.GetOrAdd<RunState>();

    /// <summary>The engine's debug-build flag, recorded when the host wakes.</summary>
    public static bool IsDebugBuild
    {
        get => State.IsDebugBuild;
        private set => State.IsDebugBuild = value;
    }

    /// <summary>When set, the host draws the FPS and memory overlay. Scripts may set it.</summary>
    public static FpsWatcher? RenderWatcher
    {
        get => State.RenderWatcher;
        set => State.RenderWatcher = value;
    }

    /// <summary>Whether the install folder is writable; recorded for scripts.</summary>
    public static bool IsRootUser
    {
        get => State.IsRootUser;
        set => State.IsRootUser = value;
    }

    /// <summary>The live host; other parts start their sequences on it.</summary>
    public static AppEngine? EngineInstance
    {
        get => State.EngineInstance;
        private set => State.EngineInstance = value;
    }

    public bool ShowFps { get; set; }

    public IList<IModuleInitable> GameModules { get; set; } = [];

    public IAppEntry? AppEntry { get; set; }

    public bool IsInited { get; private set; }

    public bool IsBeforeInit { get; private set; }

    public bool IsOnInit { get; private set; }

    public bool IsStartGame { get; private set; }

    /// <summary>Adds the host to <paramref name="hostObject"/> (its set-up runs inside this call) and hands it the modules.</summary>
    public static AppEngine New(SceneObject? hostObject, IAppEntry? entry, IList<IModuleInitable> modules)
    {
        Debuger.Assert(hostObject);
        var engine = hostObject!.AddComponent<AppEngine>();
        engine._isNewByStatic = true;
        engine.GameModules = modules;
        engine.AppEntry = entry;
        return engine;
    }

    public static AppEngine New(SceneObject? hostObject, IList<IModuleInitable> modules) => New(hostObject, null, modules);

    protected override void Awake()
    {
        IsDebugBuild = Application.isDebugBuild;
        ShowFps = true;
        if (!EngineInstance.IsNull())
        {
            Log.Error("Duplicated Instance Engine!!!");
        }
        EngineInstance = this;
        IsRootUser = MTool.HasWriteAccessToFolder(Application.dataPath);
        if (IsDebugBuild)
        {
            Log.Info(Banner());
        }
        Log.Info("GraphicsDeviceName = {0}", SystemInfo.graphicsDeviceName);
        Log.Info("GraphicsDeviceVersion = {0}", SystemInfo.graphicsDeviceVersion);
        StartFiber(DoInit());
    }

    protected override void Start() => Debuger.Assert(_isNewByStatic, "AppEngine must be created with AppEngine.New");

    protected override void OnGUI() => RenderWatcher?.OnUIUpdate(ShowFps);

    private IEnumerator DoInit()
    {
        // GameModules and AppEntry are set by New right after the component was added.
        yield return null;
        IsBeforeInit = true;
        if (AppEntry is not null)
        {
            yield return AppEntry.OnBeforeInit();
        }
        IsOnInit = true;
        yield return DoInitModules(GameModules);
        IsStartGame = true;
        if (AppEntry is not null)
        {
            yield return AppEntry.OnGameStart();
        }
        IsInited = true;
    }

    private static IEnumerator DoInitModules(IList<IModuleInitable> modules)
    {
        foreach (var module in modules)
        {
            var startTime = Time.realtimeSinceStartupAsDouble;
            var startMemory = GC.GetTotalMemory(false);
            yield return module.Init();
            if (IsDebugBuild)
            {
                var nowMemory = GC.GetTotalMemory(false);
                Log.Info("Init Module: #{0}# Time:{1}, DiffMem:{2}, NowMem:{3}", module.GetType().Name, Time.realtimeSinceStartupAsDouble - startTime, nowMemory - startMemory, nowMemory);
            }
        }
    }

    private static string Banner()
    {
        static string Folder(string label, string path) => $"{label} = {path} , WritePermission: {MTool.HasWriteAccessToFolder(path)}";
        var text = new StringBuilder();
        text.AppendLine(BannerRule);
        text.AppendLine(CultureInfo.InvariantCulture, $"Platform = {Application.platform}");
        text.AppendLine(Folder("InstallPath", Application.dataPath));
        text.AppendLine(Folder("StreamingAssetsPath", Application.streamingAssetsPath));
        text.AppendLine(Folder("PersistentDataPath", Application.persistentDataPath));
        text.AppendLine(Folder("TemporaryCachePath", Application.temporaryCachePath));
        text.AppendLine(CultureInfo.InvariantCulture, $"EngineVersion = {Application.engineVersion}");
        text.AppendLine(CultureInfo.InvariantCulture, $"DeviceModel = {SystemInfo.deviceModel}");
        text.AppendLine(CultureInfo.InvariantCulture, $"DeviceUniqueIdentifier = {SystemInfo.deviceUniqueIdentifier}");
        text.AppendLine(CultureInfo.InvariantCulture, $"GraphicsDeviceName = {SystemInfo.graphicsDeviceName}");
        text.AppendLine(CultureInfo.InvariantCulture, $"GraphicsDeviceVersion = {SystemInfo.graphicsDeviceVersion}");
        text.Append(BannerRule);
        return text.ToString();
    }

    private sealed class RunState
    {
        public bool IsDebugBuild { get; set; }

        public FpsWatcher? RenderWatcher { get; set; }

        public bool IsRootUser { get; set; }

        public AppEngine? EngineInstance { get; set; }

        /// <summary>The configuration as parsed for this run (its data folder's override included).</summary>
        public EngineConfigs? Configs { get; set; }
    }
}
