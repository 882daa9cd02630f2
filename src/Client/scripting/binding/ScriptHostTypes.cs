using BrackelCode;
using Engine.Core;
using Engine.EventSystems;
using Engine.Fibers;
using Engine.Loop;
using Engine.Physics;
using Engine.Platform;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Storage;
using Frame.Game.Lobby;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;
using Mirel;
using Mirel.SceneFx;
using Widgets;
using Widgets.Controls;
using Widgets.Events;
using Widgets.Sprites;
using Widgets.Text;
using Widgets.Tweens;

namespace Ostrand.Binding;

/// <summary>
/// The host types the game's scripts use, by subsystem. A subsystem that adds a script-facing
/// type adds it here; anything not listed is out of the scripts' reach.
/// </summary>
public static class ScriptHostTypes
{
    /// <summary>Engine layer: objects, time, platform, fibers and their waits, preferences, meshes and colliders, pointer events, spawn pools.</summary>
    public static IReadOnlyList<Type> Engine { get; } =
    [
        typeof(EngineObject), typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform),
        typeof(EngineObjectExtensions),
        typeof(Time), typeof(Application), typeof(Screen), typeof(SystemInfo), typeof(RuntimePlatform),
        typeof(NetworkReachability), typeof(Preferences),
        typeof(Fiber), typeof(WaitForSeconds), typeof(WaitForSecondsRealtime), typeof(WaitForEndOfFrame),
        typeof(WaitUntil), typeof(WaitWhile),
        typeof(Mesh), typeof(MeshFilter), typeof(Renderer), typeof(MeshRenderer), typeof(Material), typeof(Collider), typeof(BoxCollider),
        typeof(PointerEventData), typeof(PointerButton), typeof(SpawnPools), typeof(SpawnPool),
        typeof(System.Numerics.Vector3), typeof(System.Numerics.Quaternion), typeof(Engine.Mathematics.Color),
        typeof(Camera), typeof(Engine.Input.Input), typeof(Engine.Input.KeyCode),
    ];

    /// <summary>The framework: application shell, configuration and log, networking records.</summary>
    public static IReadOnlyList<Type> Framework { get; } =
    [
        typeof(OstrandGame), typeof(AppEngine), typeof(QualityUtils), typeof(Log), typeof(LogLevel),
        typeof(Debuger), typeof(MirelExtensions), typeof(MTool), typeof(KeepAlive),
        typeof(Packet), typeof(AesEncryptionHelper), typeof(MPrefs), typeof(GameLaunch), typeof(GameScreenshot), typeof(GameEventStream),
        typeof(NetworkManager), typeof(NetworkManager.Status), typeof(ConnectionID),
    ];

    /// <summary>Resource update: the first-run copy, the version check and the download.</summary>
    public static IReadOnlyList<Type> Update { get; } =
    [
        typeof(ResInit), typeof(CheckVersion), typeof(DownLoadFile), typeof(DownLoad), typeof(AppVersion),
        typeof(AppVersionConfig), typeof(BuildRecord),
    ];

    /// <summary>Windows: the window module and its controllers, and the widget toolkit they are made of.</summary>
    public static IReadOnlyList<Type> Windows { get; } =
    [
        typeof(MBehaviour), typeof(WidgetController), typeof(LuaWidgetController), typeof(WidgetModule), typeof(UILoadState),
        typeof(UILoadRequest), typeof(LayerConst), typeof(UIControllerEvent), typeof(UICallback), typeof(MCallback),
        typeof(IWidgetBridge), typeof(WidgetBridgeBase), typeof(WidgetBridge), typeof(WidgetLuaBridge), typeof(UIRoot), typeof(ControlLookup),
        typeof(Widget), typeof(WidgetPanel), typeof(WidgetRoot), typeof(WidgetTools), typeof(WidgetLabel), typeof(TextAlignment),
        typeof(WidgetSprite), typeof(WidgetTexture), typeof(WidgetAtlas), typeof(WidgetButton), typeof(WidgetButtonState),
        typeof(WidgetInput), typeof(WidgetInputType), typeof(WidgetGrid), typeof(WidgetScrollView), typeof(WidgetCamera),
        typeof(WidgetEventListener), typeof(WidgetTweener), typeof(WidgetTweenAlpha), typeof(WidgetTweenPosition),
        typeof(WidgetTweenScale), typeof(WidgetTweenColor),
    ];

    /// <summary>Mahjong analysis (with its deferred form, an extension) and sound.</summary>
    public static IReadOnlyList<Type> Game { get; } =
    [
        typeof(GameHuLogic), typeof(GameHuLogicFiber), typeof(TagWeaveItem), typeof(SoundManager), typeof(SMSound),
    ];

    /// <summary>Resource loading: the resource module and its loaders.</summary>
    public static IReadOnlyList<Type> Resources { get; } =
    [
        typeof(MResourceModule), typeof(LoaderMode), typeof(AssetBundleLoader), typeof(AssetBundlePreload),
        typeof(AssetFileLoader), typeof(StaticAssetLoader), typeof(InstanceAssetLoader), typeof(HotBytesLoader),
        typeof(AudioLoader), typeof(TextureLoader), typeof(ModelLoad), typeof(ModelTemplateLoad), typeof(SceneLoader),
        typeof(WidgetAtlasLoad), typeof(AssetBundleEncryptHelper), typeof(MirelAndroidPlugin),
    ];

    /// <summary>Utilities: digests, scene-object helpers, the frame-rate watcher and the replay files.</summary>
    public static IReadOnlyList<Type> Utilities { get; } =
    [
        typeof(MMD5Adapter), typeof(SceneObjectExtensions), typeof(FpsWatcher), typeof(ReplayFiles),
    ];

    /// <summary>
    /// Script-facing forms that stand in for host types under the host types' names: the file
    /// operations, limited to the data folder and the package folder (<see cref="ScriptFileAccess"/>);
    /// the distance to ready on count arrays instead of spans.
    /// </summary>
    public static IReadOnlyDictionary<Type, string> StandIns { get; } = new Dictionary<Type, string>
    {
        [typeof(ScriptFileHelper)] = typeof(FileHelper).FullName!,
        [typeof(ScriptMD5Util)] = typeof(MD5Util).FullName!,
        [typeof(ScriptShantenAnalysis)] = typeof(ShantenAnalysis).FullName!,
    };

    /// <summary>The scripting host: the Lua module, its feature switches, the Lua-bound components and the tile's helpers (UV changes, atlas sprites on meshes).</summary>
    public static IReadOnlyList<Type> Scripting { get; } =
    [
        typeof(LuaModule), typeof(HostConfig), typeof(EngineObjectExtensionForLua),
        typeof(LuaBehaviour), typeof(LuaPointerBehaviour), typeof(Lua3DBehaviour), typeof(EventNotifier), typeof(PointerEventNotifier),
        typeof(MahjongBehaviour), typeof(MahjongPool), typeof(MeshFilterExtensions), typeof(UVData), typeof(MeshSprite), typeof(ScriptArrays),
    ];

    /// <summary>
    /// Platform bridges: the voice messaging bridge and its notifications, native calls and their
    /// replies, crash reports, scene helpers, screen capture, the web view. Reply callbacks are made
    /// with util.delegate of <c>CS.TellamSdk['Callback`1']</c> (voice) or <c>CS.System['Action`1']</c>, and a
    /// widget's press handler (hold to talk) with <c>CS.System['Action`2']</c>.
    /// </summary>
    public static IReadOnlyList<Type> Sdk { get; } =
    [
        typeof(TellamSdk.TellamSdkApi), typeof(TellamSdk.Callback<string>), typeof(TellamSdk.PellEventListenerManager),
        typeof(TellamSdk.PellListenerEven), typeof(TellamSdk.TellamSdkPrint), typeof(TellamSdk.TellamSdkPrintLogLevel),
        typeof(Action<string>), typeof(Action<SceneObject, bool>), typeof(NativeBridgingApi), typeof(ComSdkObservers), typeof(CrashReportSDK), typeof(CrashReportCallback),
        typeof(ShareUtils), typeof(CaptureScreen), typeof(WidgetWebView), typeof(WebViewObject),
    ];

    /// <summary>Scene and effect components: table shadows, sprite text, the scripted button, the lightning line, font switch, colour tween, template lightmaps, the camera shake and effect lifetimes.</summary>
    public static IReadOnlyList<Type> SceneFx { get; } =
    [
        typeof(ShadowCanvas), typeof(ImageText), typeof(Button4Color), typeof(EType), typeof(LineBone), typeof(ChangeFont),
        typeof(EngineUITweenColor), typeof(TemplateLightmapData), typeof(RendererInfo),
        typeof(SC_shakeCamera), typeof(UEffectConfig),
    ];


    /// <summary>The script-facing forms of host members that touch secrets, trust settings or files: <see cref="Members"/>.</summary>
    public static IReadOnlyList<Type> ScriptFacing { get; } =
    [
        typeof(ScriptConfig), typeof(ScriptFiles),
    ];

    public static IReadOnlyList<Type> All { get; } = [.. Engine, .. Framework, .. Update, .. Resources, .. Windows, .. Game, .. Utilities, .. Scripting, .. Sdk, .. SceneFx, .. ScriptFacing];

    /// <summary>
    /// What scripts reach of registered types in another form or not at all: the configuration
    /// without its secrets and trust settings and never written, no packet key, file operations
    /// confined to the data and package folders (<see cref="ScriptPaths"/>).
    /// </summary>
    public static IReadOnlyList<ScriptMember> Members { get; } =
    [
        ScriptMember.Replaced(typeof(AppEngine), nameof(AppEngine.GetConfig), typeof(ScriptConfig)),
        ScriptMember.Hidden(typeof(AppEngine), nameof(AppEngine.SetHostConfig)),
        ScriptMember.Hidden(typeof(AppEngine), nameof(AppEngine.PreloadConfigs)),
        ScriptMember.Hidden(typeof(AppEngine), nameof(AppEngine.LoadConfigs)),
        ScriptMember.Hidden(typeof(AesEncryptionHelper), nameof(AesEncryptionHelper.Key)),
        ScriptMember.Hidden(typeof(AesEncryptionHelper), nameof(AesEncryptionHelper.IV)),
        ScriptMember.Hidden(typeof(AesEncryptionHelper), nameof(AesEncryptionHelper.PbKey)),
        ScriptMember.Hidden(typeof(AesEncryptionHelper), nameof(AesEncryptionHelper.PbIV)),
        ScriptMember.Hidden(typeof(MPrefs), nameof(MPrefs.SecretFromSettings)),
        ScriptMember.Replaced(typeof(MMD5Adapter), nameof(MMD5Adapter.MD5File), typeof(ScriptFiles)),
        ScriptMember.Replaced(typeof(MTool), nameof(MTool.HasWriteAccessToFolder), typeof(ScriptFiles)),
    ];
}
