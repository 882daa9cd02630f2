using Engine.Assets;
using Engine.Audio;
using Engine.EventSystems;
using Engine.Fibers;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Loop;

/// <summary>
/// Everything one engine run owns: scenes and behaviours, fibers, clocks, the engine's own
/// subsystems, and <see cref="Services"/>, the registry of what stands on the engine.
/// </summary>
internal sealed class World
{
    public World(EngineOptions options)
    {
        Time = new TimeState(options.Clock ?? new SteppedClock());
        Fibers = new FiberScheduler(Time);
        App = new ApplicationState(options);
        Preferences = new PreferenceStore(App.PersistentDataPath);
        QualityLevel = ChosenQualityLevel.Read(Preferences) ?? QualitySettings.HardwareRendererLevel;
    }

    public TimeState Time { get; }

    public BehaviourRegistry Behaviours { get; } = new();

    public FiberScheduler Fibers { get; }

    public SceneRegistry Scenes { get; } = new();

    public BundleRegistry Bundles { get; } = new();

    /// <summary>The built-in resources handed out in this run (<see cref="Assets.Resources"/>).</summary>
    public LoadedAssets BuiltInAssets { get; } = new();

    public DestroyQueue Destroys { get; } = new();

    public RenderWorld Render { get; } = new();

    public AudioWorld Audio { get; } = new();
    public PhysicsWorld Physics { get; } = new();

    public EventRegistry Events { get; } = new();

    public InputState Input { get; } = new();

    public Gui.GuiFrame Gui { get; } = new();

    public ApplicationState App { get; }

    public PreferenceStore Preferences { get; }

    public EngineServices Services { get; } = new();

    /// <summary>Whether the developer console overlay is shown (<see cref="Diagnostics.DeveloperConsole.visible"/>).</summary>
    public bool DeveloperConsoleVisible { get; set; }

    public string? DeviceId { get; set; }

    public int SleepTimeout { get; set; } = Platform.SleepTimeout.SystemSetting;

    public int QualityLevel { get; private set; }

    public event Action<int>? QualityLevelChanged;

    public void SetQualityLevel(int level)
    {
        if (level == QualityLevel)
        {
            return;
        }
        QualityLevel = level;
        QualityLevelChanged?.Invoke(level);
    }

    public void QueueDestroy(Core.EngineObject target, float delay) => Destroys.Add(target, Time.Time + Math.Max(0f, delay));
}
