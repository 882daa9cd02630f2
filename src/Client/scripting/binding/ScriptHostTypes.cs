using Engine.Core;
using Engine.EventSystems;
using Engine.Fibers;
using Engine.Loop;
using Engine.Physics;
using Engine.Platform;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Storage;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;
using Mirel;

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
    ];

    /// <summary>The framework: application shell, configuration and log, networking records.</summary>
    public static IReadOnlyList<Type> Framework { get; } =
    [
        typeof(OstrandGame), typeof(AppEngine), typeof(QualityUtils), typeof(Log), typeof(LogLevel),
        typeof(Debuger), typeof(MirelExtensions), typeof(MTool), typeof(KeepAlive),
        typeof(Packet), typeof(AesEncryptionHelper),
    ];

    /// <summary>Resource loading: the resource module and its loaders.</summary>
    public static IReadOnlyList<Type> Resources { get; } =
    [
        typeof(MResourceModule), typeof(LoaderMode), typeof(AssetBundleLoader), typeof(AssetBundlePreload),
        typeof(AssetFileLoader), typeof(StaticAssetLoader), typeof(InstanceAssetLoader), typeof(HotBytesLoader),
        typeof(AudioLoader), typeof(TextureLoader), typeof(ModelLoad), typeof(ModelTemplateLoad), typeof(SceneLoader),
        typeof(WidgetAtlasLoad), typeof(AssetBundleEncryptHelper), typeof(MirelAndroidPlugin),
    ];

    /// <summary>Utilities: digests and scene-object helpers.</summary>
    public static IReadOnlyList<Type> Utilities { get; } =
    [
        typeof(MMD5Adapter), typeof(SceneObjectExtensions),
    ];

    /// <summary>The scripting host: the Lua module, its feature switches, the Lua-bound components and the tile's helpers (UV changes, atlas sprites on meshes).</summary>
    public static IReadOnlyList<Type> Scripting { get; } =
    [
        typeof(LuaModule), typeof(HostConfig), typeof(EngineObjectExtensionForLua),
        typeof(LuaBehaviour), typeof(LuaPointerBehaviour), typeof(Lua3DBehaviour), typeof(EventNotifier), typeof(PointerEventNotifier),
        typeof(MahjongBehaviour), typeof(MahjongPool), typeof(MeshFilterExtensions), typeof(UVData), typeof(MeshSprite),
    ];

    /// <summary>Windows: the window module, its records and callbacks, controllers, bridges and the UI root.</summary>
    public static IReadOnlyList<Type> Windows { get; } =
    [
        typeof(MBehaviour), typeof(WidgetController), typeof(LuaWidgetController), typeof(WidgetModule), typeof(UILoadState),
        typeof(UILoadRequest), typeof(LayerConst), typeof(UIControllerEvent), typeof(UICallback), typeof(MCallback),
        typeof(IWidgetBridge), typeof(WidgetBridgeBase), typeof(WidgetBridge), typeof(WidgetLuaBridge), typeof(UIRoot), typeof(ControlLookup),
    ];

    public static IReadOnlyList<Type> All { get; } = [.. Engine, .. Framework, .. Resources, .. Utilities, .. Scripting, .. Windows];
}
