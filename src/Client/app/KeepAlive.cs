using Engine.Core;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// Keeps its scene object across scene changes, one object per <see cref="id"/>: a second copy
/// destroys itself. The kept objects are the engine run's (kept in its services).
/// </summary>
public sealed class KeepAlive : Behaviour
{
    public string id = "1";

    public static Dictionary<string, SceneObject> dict => State.Kept;

    public static KeepAlive? Instance
    {
        get => State.Instance;
        set => State.Instance = value;
    }

    private static RunState State => EngineLoop.Current.Services.GetOrAdd<RunState>();

    protected override void Awake()
    {
        Instance = this;
        if (dict.TryGetValue(id, out var kept) && !kept.IsNull())
        {
            Destroy(SceneObject);
            return;
        }
        dict[id] = SceneObject;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (dict.TryGetValue(id, out var kept) && ReferenceEquals(kept, SceneObject))
        {
            dict.Remove(id);
        }
    }

    private sealed class RunState
    {
        public Dictionary<string, SceneObject> Kept { get; } = [];

        public KeepAlive? Instance { get; set; }
    }
}
