/*
 * Holds the ordered roots of a loaded scene and sets each root's RootScene in step with the list,
 * which is why roots join and leave through AddRoot and RemoveRoot.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => [.. _roots];

    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
        root.RootScene = this;
    }

    internal void RemoveRoot(SceneObject root)
    {
        _roots.Remove(root);
        if (root.RootScene == this)
        {
            root.RootScene = null;
        }
    }

    internal void MoveRoot(SceneObject root, int index)
    {
        if (_roots.Remove(root))
        {
            // The index counts positions without the moved root: among three roots, 2 or more puts
            // it last.
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }

    public override string ToString() => Name;
}
