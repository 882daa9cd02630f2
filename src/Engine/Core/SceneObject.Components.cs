/*
 * Adds components to a scene object and looks up components and objects in the hierarchy. Adding
 * first brings in the required component types, then attaches the new component, and runs its
 * activation only if the object is active; the detached variant does the same without callbacks.
 * Lookups scan the component list in order and skip destroyed components, and the child searches
 * recurse through the transform's children. Find splits a path into names and tries it from the
 * roots of the loaded scenes, or from any active object below them.
 */
using Engine.Loop;

namespace Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a component. On an active object its Awake (and OnEnable when enabled) run before this
    /// returns; on an inactive one they run when the object first becomes active.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// A plain Transform is refused, while RectTransform converts the object's transform instead of
    /// adding a component. Other types are created through their parameterless constructor, which
    /// need not be public.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        }
        if (type == typeof(RectTransform))
        {
            // This path returns without reaching the private overload, which does the thread check
            // for other types.
            MainThread.AssertMainThread();
            return EnsureRectTransform();
        }
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"'{type.FullName}' could not be created.", nameof(type)));
        return AddComponent(component);
    }

    /// <summary>
    /// Shared end of both public overloads. The order matters: requirements, then attachment, then
    /// activation, so that when Awake runs the component is already on the object beside what it
    /// requires.
    /// </summary>
    private Component AddComponent(Component component)
    {
        MainThread.AssertMainThread();
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }
        // Required components go through the full path, so on an active object they are awoken
        // before this one is attached.
        AddRequirements(component.GetType(), detached: false);
        AttachComponent(component);
        if (_activeInHierarchy)
        {
            component.OnHierarchyActivated();
        }
        return component;
    }

    /// <summary>Adds a component without running any callback: used while building copies and templates.</summary>
    internal Component AddComponentDetached(Type type)
    {
        // Accepted here, unlike in AddComponent, because ObjectCloner replays the source's
        // component list and needs the copy's own transform back to map it.
        if (type == typeof(Transform))
        {
            return Transform;
        }
        if (type == typeof(RectTransform))
        {
            return EnsureRectTransform();
        }
        AddRequirements(type, detached: true);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds the components that <paramref name="type"/> names in its <see cref="RequireComponentAttribute"/>s and the object lacks.</summary>
    private void AddRequirements(Type type, bool detached)
    {
        // Requirements are followed recursively: if A requires B and B requires C, adding A to an
        // empty object attaches C, then B, then A. An existing component of a derived type also
        // satisfies a requirement, but a destroyed one does not.
        foreach (var required in RequireComponentAttribute.Of(type))
        {
            if (required == typeof(RectTransform))
            {
                EnsureRectTransform();
            }
            else if (GetComponent(required) is null)
            {
                _ = detached ? AddComponentDetached(required) : AddComponent(required);
            }
        }
    }

    /// <summary>
    /// The first match in list order wins, and T may be an interface. Whether a component is
    /// enabled plays no part.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>
    /// Returns a new array, empty when nothing matches, so the caller may keep or change it.
    /// </summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        CollectOwn(result);
        return [.. result];
    }

    /// <summary>First match on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Cuts off the whole branch, since nothing below an inactive object is active in the
        // hierarchy.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        // A child's entire branch is searched before the next child, so a match on a grandchild
        // under the first child wins over one on the second child itself.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return [.. result];
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject._activeInHierarchy)
            {
                // Moves on to the parent instead of giving up, because an inactive object can
                // still have active ancestors.
                continue;
            }
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private void CollectOwn<T>(List<T> result)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }
    }

    /// <summary>
    /// Appends to one shared list on the way down, so an object's own components come before those
    /// of its descendants.
    /// </summary>
    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        CollectOwn(result);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    /// <summary>
    /// Finds an active object. A plain name matches any active object at any depth; a path
    /// "A/B/C" starts at any active object named A ("/A/B" at a root) and follows active children.
    /// </summary>
    public static SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var rootsOnly = path.StartsWith('/');
        // Empty parts are dropped: "/A/B" and "A//B" both give A and B, and "" or "/" gives no
        // names, hence the null below. Since the leading slash is lost here, rootsOnly is read
        // from the path itself.
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
        {
            return null;
        }
        foreach (var scene in EngineLoop.Current.World.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootList)
            {
                var found = rootsOnly ? FollowPath(root, segments) : SearchAnyDepth(root, segments);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Tries the full path at this node before going deeper. For "B/C" in a tree A &gt; B &gt; C,
    /// it fails at A, matches at B and returns C.
    /// </summary>
    private static SceneObject? SearchAnyDepth(SceneObject node, string[] segments)
    {
        if (!node._activeInHierarchy)
        {
            return null;
        }
        var found = FollowPath(node, segments);
        if (found is not null)
        {
            return found;
        }
        foreach (var child in node.Transform.Children)
        {
            found = SearchAnyDepth(child.SceneObject, segments);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the object named by the last segment, or null as soon as a step has no active match.
    /// Names are compared exactly, including case.
    /// </summary>
    private static SceneObject? FollowPath(SceneObject start, string[] segments)
    {
        // Tests activity itself because Find calls this directly on roots when the path begins
        // with a slash.
        if (!start._activeInHierarchy || start.Name != segments[0])
        {
            return null;
        }
        var current = start;
        for (var i = 1; i < segments.Length; i++)
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.SceneObject._activeInHierarchy && child.SceneObject.Name == segments[i])
                {
                    // The first active child with this name is followed; later siblings of the
                    // same name are not tried.
                    next = child.SceneObject;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }
}
