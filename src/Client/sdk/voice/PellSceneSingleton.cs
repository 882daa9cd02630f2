using Engine.Core;
using Engine.Loop;
using Frame.Game.Utility;

namespace TellamSdk;

/// <summary>
/// A component singleton of the voice bridge: <see cref="Instance"/> is the component of this type
/// in the loaded scenes, or a new one on a scene object "WexSingleton of " + the type's name, whose
/// <see cref="Init"/> then runs. The instance belongs to one engine run. Main thread.
/// </summary>
public abstract class PellSceneSingleton<T> : Behaviour
    where T : PellSceneSingleton<T>, new()
{
    public const string ObjectNamePrefix = "WexSingleton of ";

    public static T Instance
    {
        get
        {
            var slot = EngineLoop.Current.Services.GetOrAdd<RunInstance>();
            if (slot.Held is { } held && !held.IsNull())
            {
                return held;
            }
            if (SceneComponents.FindFirst<T>() is { } found)
            {
                return slot.Held = found;
            }
            var created = slot.Held = new SceneObject(ObjectNamePrefix + typeof(T).Name).AddComponent<T>();
            created.Init();
            return created;
        }
    }

    public virtual void Init()
    {
    }

    /// <summary>One engine run's instance.</summary>
    private sealed class RunInstance
    {
        public T? Held { get; set; }
    }
}
