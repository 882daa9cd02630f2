using Engine.Core;

namespace Engine.Pooling;

/// <summary>
/// A named pool of scene objects copied from templates: <see cref="Spawn"/> hands out a parked
/// copy of the template (or makes one) active under the given parent; <see cref="Despawn"/>
/// parks it again, inactive under the pool's own object. Reached by name through
/// <see cref="SpawnPools"/>; the name is <see cref="poolName"/>, or the scene object's name when
/// empty. Main thread.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    /// <summary>The pool's name, as set on the component (a scene description may set it).</summary>
    public string poolName = string.Empty;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _parked = [];
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = [];
    private readonly HashSet<SceneObject> _spawned = [];

    /// <summary>How many of the pool's objects are handed out.</summary>
    public int SpawnedCount => _spawned.Count;

    /// <summary>A live copy of <paramref name="prefab"/>, parked before or new, active under <paramref name="parent"/> (the pool's object when null).</summary>
    public SceneObject Spawn(SceneObject prefab, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var target = parent ?? Transform;
        SceneObject? instance = null;
        if (_parked.TryGetValue(prefab, out var parked))
        {
            while (instance is null && parked.Count > 0)
            {
                var candidate = parked.Pop();
                instance = candidate.IsNull() ? Forget(candidate) : candidate;
            }
        }
        if (instance is null)
        {
            instance = Instantiate(prefab, target);
            instance.Name = prefab.Name;
            _templateOf[instance] = prefab;
        }
        else
        {
            instance.Transform.SetParent(target, false);
        }
        _spawned.Add(instance);
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Parks a spawned object (inactive, under the pool's object); false for an object the pool has not handed out.</summary>
    public bool Despawn(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_spawned.Remove(instance))
        {
            return false;
        }
        instance.SetActive(false);
        instance.Transform.SetParent(Transform, false);
        if (!_parked.TryGetValue(_templateOf[instance], out var parked))
        {
            parked = new Stack<SceneObject>();
            _parked[_templateOf[instance]] = parked;
        }
        parked.Push(instance);
        return true;
    }

    public bool IsSpawned(SceneObject instance) => _spawned.Contains(instance);

    /// <summary>How many copies of <paramref name="prefab"/> are parked.</summary>
    public int ParkedCount(SceneObject prefab) => _parked.TryGetValue(prefab, out var parked) ? parked.Count : 0;

    protected internal override void Awake()
    {
        if (string.IsNullOrEmpty(poolName))
        {
            poolName = SceneObject.Name;
        }
        SpawnPools.Add(this);
    }

    protected internal override void OnDestroy() => SpawnPools.Remove(this);

    private SceneObject? Forget(SceneObject destroyed)
    {
        _templateOf.Remove(destroyed);
        return null;
    }
}
