using Engine.Loop;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a <see cref="Transform"/>, components, and an active flag.
/// Main thread only. A new scene object is a root of the active scene; one made by
/// <see cref="CreateTemplate"/> belongs to no scene and never runs (templates loaded from assets).
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _rootScene;

    public SceneObject(string name = "New Object")
        : this(name, EngineLoop.Current.World.Scenes.ActiveScene)
    {
    }

    private SceneObject(string name, Scene? scene)
    {
        MainThread.AssertMainThread();
        Name = name;
        Transform = new Transform();
        AttachComponent(Transform);
        if (scene is not null)
        {
            scene.AddRoot(this);
            RefreshActivation();
        }
    }

    /// <summary>A root outside every scene: its components are not awoken until a copy is made.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>The object's transform; adding a canvas UI component turns it into a <see cref="RectTransform"/> (same place and children).</summary>
    public Transform Transform { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene of this object's root; null for templates and their children.</summary>
    public Scene? Scene => Transform.Root.SceneObject._rootScene;

    internal Scene? RootScene
    {
        get => _rootScene;
        set => _rootScene = value;
    }

    internal IReadOnlyList<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        MainThread.AssertMainThread();
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        RefreshActivation();
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Recomputes the active-in-hierarchy state from the parent and runs the callbacks it implies.</summary>
    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        var parentActive = parent is null ? _rootScene is not null : parent.SceneObject._activeInHierarchy;
        ApplyActivation(parentActive);
    }

    private void ApplyActivation(bool parentActive)
    {
        var active = parentActive && _activeSelf && !IsDestroyed;
        if (active == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = active;
        foreach (var component in _components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                component.OnHierarchyActivated();
            }
            else
            {
                component.OnHierarchyDeactivated();
            }
        }
        foreach (var child in Transform.ChildrenSnapshot())
        {
            child.SceneObject.ApplyActivation(_activeInHierarchy);
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        var wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        // Disable first so that every OnDisable runs before any OnDestroy of the hierarchy.
        if (wasActive)
        {
            foreach (var component in _components.ToArray())
            {
                component.OnHierarchyDeactivated();
            }
        }
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_components[i], Transform))
            {
                _components[i].DestroyFromOwner();
            }
        }
        foreach (var child in Transform.ChildrenSnapshot())
        {
            child.SceneObject.DestroyNow();
        }
        Transform.DetachForDestroy();
        _rootScene?.RemoveRoot(this);
        _rootScene = null;
        Transform.MarkDestroyed();
        _components.Clear();
        MarkDestroyed();
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>The object's rectangle, replacing its plain transform (which is then destroyed) when it has none yet.</summary>
    internal RectTransform EnsureRectTransform()
    {
        if (Transform is RectTransform rect)
        {
            return rect;
        }
        var old = Transform;
        rect = new RectTransform();
        old.HandOverTo(rect);
        _components[_components.IndexOf(old)] = rect;
        rect.Attach(this);
        Transform = rect;
        old.MarkDestroyed();
        rect.AdoptLocalPosition();
        return rect;
    }

    private void AttachComponent(Component component)
    {
        _components.Add(component);
        component.Attach(this);
    }
}
