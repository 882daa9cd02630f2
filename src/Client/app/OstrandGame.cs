using System.Collections;
using Engine.Core;
using Engine.Loop;

namespace Mirel;

/// <summary>Base of the game root: keeps its object across scene changes and creates the module host over its modules.</summary>
public abstract class OstrandGame : Behaviour, IAppEntry
{
    /// <summary>The engine run's game root (kept in its services).</summary>
    public static OstrandGame? Instance
    {
        get => EngineLoop.Current.Services.TryGet(out Root? root) ? root.Game : null;
        private set => EngineLoop.Current.Services.GetOrAdd<Root>().Game = value;
    }

    /// <summary>The Lua module, taken when the game root is created.</summary>
    public LuaModule? LuaModule { get; private set; }

    public abstract IEnumerator OnBeforeInit();

    public abstract IEnumerator OnGameStart();

    /// <summary>The modules to initialise, in order. The framework's own come first: the Lua module.</summary>
    public virtual IList<IModuleInitable> CreateModules() => [LuaModule ?? Mirel.LuaModule.Instance];

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        Instance = this;
        LuaModule = Mirel.LuaModule.Instance;
        AppEngine.New(SceneObject, this, CreateModules());
    }

    /// <summary>The scripts' margins to their limits go into the log (docs/scripting.md keeps the figures).</summary>
    protected override void OnApplicationQuit() => LuaModule?.ReportLimits();

    private sealed class Root
    {
        public OstrandGame? Game { get; set; }
    }
}
