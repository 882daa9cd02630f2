using Engine.Loop;

namespace Engine.Core;

/// <summary>
/// Base of every engine object: scene objects, components and assets. Main thread only.
/// </summary>
public abstract class EngineObject
{
    // Process-wide, so that ids stay unique across engine runs.
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has actually been destroyed (not merely queued for it).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Queues the object for destruction at the end of the current frame, or at the end of the
    /// first frame on which <paramref name="delay"/> seconds of game time have passed. Destroying a
    /// scene object destroys its components and children.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        MainThread.AssertMainThread();
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        EngineLoop.Current.World.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once, running its destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        MainThread.AssertMainThread();
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.DestroyNow();
    }

    /// <summary>
    /// Keeps the root scene object of <paramref name="obj"/> alive across single scene loads by
    /// moving it into the engine's keep-alive scene.
    /// </summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var sceneObject = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can be kept across scene loads.", nameof(obj)),
        };
        EngineLoop.Current.World.Scenes.KeepAcrossLoads(sceneObject.Transform.Root.SceneObject);
    }

    /// <summary>
    /// Deep copy of a scene object (or of the scene object of a component, returning the copy's
    /// matching component). Public and <see cref="SerializeFieldAttribute"/> fields are copied;
    /// references to objects inside the copied hierarchy point to the copies; assets and objects
    /// outside it are shared. The copy goes under <paramref name="parent"/>, or becomes a root of
    /// the active scene; when active it is awoken and enabled before this returns.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : EngineObject
    {
        MainThread.AssertMainThread();
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        }
        return original switch
        {
            SceneObject so => (T)(EngineObject)ObjectCloner.Clone(so, parent).Root,
            Component c => (T)(EngineObject)ObjectCloner.Clone(c.SceneObject, parent).Map(c),
            _ => throw new ArgumentException("Only scene objects and components can be instantiated.", nameof(original)),
        };
    }

    /// <summary>Runs the object's destruction; the base only marks it destroyed.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
