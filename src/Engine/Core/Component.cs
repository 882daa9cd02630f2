using System.Collections;
using Engine.Diagnostics;
using Engine.Fibers;
using Engine.Loop;

namespace Engine.Core;

/// <summary>
/// Part of a scene object. Plain components hold data (a transform, a mesh filter); behaviours
/// add the per-frame callbacks. Main thread only.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private List<Fiber>? _fibers;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"The component {GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the scene object the component is on.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Set from the moment its destruction starts, so callbacks run during it see it as disabled.</summary>
    internal bool IsBeingDestroyed { get; private set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        SceneObject.SendMessage(methodName, value, options);

    /// <summary>
    /// Starts a fiber hosted by this component: it runs at once up to its first yield, then is
    /// resumed by the frame loop. It stops when this component is destroyed or its scene object
    /// deactivated. On an inactive object nothing runs: an error is logged and an ended fiber returned.
    /// </summary>
    public Fiber StartFiber(IEnumerator routine)
    {
        MainThread.AssertMainThread();
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || IsBeingDestroyed || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.LogError($"Fiber couldn't be started because the scene object '{Name}' is inactive or destroyed.");
            return Fiber.Ended();
        }
        var fiber = new Fiber(this, routine, EngineLoop.Current.World.Fibers);
        (_fibers ??= []).Add(fiber);
        fiber.Start();
        return fiber;
    }

    public void StopFiber(Fiber? fiber)
    {
        if (fiber is not null && fiber.Host == this)
        {
            fiber.Stop();
        }
    }

    public void StopAllFibers()
    {
        if (_fibers is null || _fibers.Count == 0)
        {
            return;
        }
        foreach (var fiber in _fibers.ToArray())
        {
            fiber.Stop();
        }
        _fibers.Clear();
    }

    internal void ForgetFiber(Fiber fiber) => _fibers?.Remove(fiber);

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The scene object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void OnHierarchyActivated()
    {
    }

    /// <summary>The scene object stopped being active in the hierarchy, or this component is being destroyed.</summary>
    internal virtual void OnHierarchyDeactivated() => StopAllFibers();

    internal void BeginDestroy()
    {
        IsBeingDestroyed = true;
        OnHierarchyDeactivated();
    }

    /// <summary>Final step of destruction, run by the owner or by <see cref="DestroyNow"/>.</summary>
    internal virtual void DestroyFromOwner() => MarkDestroyed();

    internal override void DestroyNow()
    {
        if (this is Transform)
        {
            EngineLog.LogError("Destroying a transform is not permitted: destroy its scene object instead.");
            return;
        }
        BeginDestroy();
        DestroyFromOwner();
        SceneObject.RemoveComponentEntry(this);
    }
}
