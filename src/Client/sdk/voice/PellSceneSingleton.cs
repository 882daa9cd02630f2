using Engine.Core;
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

    private static readonly EngineRunSlot<T> _slot = new();

    public static T Instance
    {
        get
        {
            if (_slot.Value is { } held)
            {
                return held;
            }
            if (SceneComponents.FindFirst<T>() is { } found)
            {
                return _slot.Set(found);
            }
            var created = _slot.Set(new SceneObject(ObjectNamePrefix + typeof(T).Name).AddComponent<T>());
            created.Init();
            return created;
        }
    }

    public virtual void Init()
    {
    }
}
