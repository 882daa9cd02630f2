using Engine.Core;

namespace Mirel;

/// <summary>Keeps its scene object across scene changes, one object per <see cref="id"/>: a second copy destroys itself.</summary>
public sealed class KeepAlive : Behaviour
{
    public string id = "1";

    public static Dictionary<string, SceneObject> dict { get; } = [];

    public static KeepAlive? Instance { get; set; }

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
}
