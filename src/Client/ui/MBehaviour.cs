using Engine.Core;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// The framework's base component: its transform and scene object looked up once, destroy
/// callbacks, the application's quitting flag and a local time scale. The static members belong
/// to the engine run. Main thread.
/// </summary>
public class MBehaviour : Behaviour
{
    private static RunState State => EngineLoop.Current.Services.GetOrAdd<RunState>();

    private Transform? _cachedTransform;
    private SceneObject? _cachedSceneObject;
    private float _TimeScale = 1f;

    /// <summary>Called with any such component when it is destroyed, after its own <see cref="DestroyEvent"/>.</summary>
    public static Action<MBehaviour>? StaticDestroyEvent
    {
        get => State.OnDestroy;
        set => State.OnDestroy = value;
    }

    /// <summary>Called once when the application begins to quit.</summary>
    public static Action? ApplicationQuitEvent
    {
        get => State.OnQuit;
        set => State.OnQuit = value;
    }

    public static bool IsApplicationQuited => State.Quitted;

    public Transform CachedTransform => _cachedTransform ??= Transform;

    public SceneObject CachedSceneObject => _cachedSceneObject ??= SceneObject;

    /// <summary>Called with this component when it is destroyed.</summary>
    public Action<MBehaviour>? DestroyEvent { get; set; }

    /// <summary>Local time scale, 1 at creation; the base component only keeps it.</summary>
    public virtual float TimeScale
    {
        get => _TimeScale;
        set => _TimeScale = value;
    }

    public virtual void Delete() => Delete(0f);

    /// <summary>Destroys the scene object after <paramref name="time"/> seconds, unless the application is quitting.</summary>
    public virtual void Delete(float time)
    {
        if (!IsApplicationQuited)
        {
            Destroy(CachedSceneObject, time);
        }
    }

    /// <summary>Destroys this component, not its scene object.</summary>
    public virtual void DeleteSelf() => Destroy(this);

    protected override void OnDestroy()
    {
        DestroyEvent?.Invoke(this);
        StaticDestroyEvent?.Invoke(this);
    }

    protected override void OnApplicationQuit()
    {
        var state = State;
        if (!state.Quitted)
        {
            Log.Info("OnApplicationQuit!");
        }
        state.Quitted = true;
        state.OnQuit?.Invoke();
    }

    private sealed class RunState
    {
        public bool Quitted;
        public Action? OnQuit;
        public Action<MBehaviour>? OnDestroy;
    }
}
