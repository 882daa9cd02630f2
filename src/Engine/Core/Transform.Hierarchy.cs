using System.Numerics;
using Engine.Scenes;

namespace Engine.Core;

public partial class Transform
{
    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of the scene it was in; a
    /// template's part stays outside every scene). With <paramref name="worldPositionStays"/>
    /// the world position, rotation and scale are kept. Activation callbacks follow the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Cannot put '{Name}' under a destroyed transform (a transform replaced by a rectangle is destroyed).");
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent.Name}'.");
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var sceneBefore = SceneObject.Scene;

        if (_parent is null)
        {
            SceneObject.RootScene?.RemoveRoot(SceneObject);
            SceneObject.RootScene = null;
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            sceneBefore?.AddRoot(SceneObject);
            SceneObject.RootScene = sceneBefore;
        }
        else
        {
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        else
        {
            OnParentChangedInPlace();
        }
        MarkWorldDirty();
        SceneObject.RefreshActivation();
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }
        return SceneObject.RootScene?.RootList.IndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.RootScene?.MoveRoot(SceneObject, index);
            return;
        }
        var siblings = _parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Places a freshly built copy: under a parent without keeping world values, or else as a root of <paramref name="scene"/>.</summary>
    internal void PlaceCopy(Transform? parent, Scene scene)
    {
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            scene.AddRoot(SceneObject);
            SceneObject.RootScene = scene;
        }
        MarkWorldDirty();
    }

    /// <summary>
    /// Puts <paramref name="replacement"/> in this transform's place: same parent and sibling
    /// position, children, local position, rotation and scale. This transform is left detached.
    /// </summary>
    internal void HandOverTo(Transform replacement)
    {
        replacement._localPosition = _localPosition;
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        replacement._parent = _parent;
        if (_parent is not null)
        {
            _parent._children[_parent._children.IndexOf(this)] = replacement;
        }
        replacement._children.AddRange(_children);
        foreach (var child in _children)
        {
            child._parent = replacement;
            // The replacement starts dirty, so its children must be too: a dirty transform assumes its subtree is.
            child.MarkWorldDirty();
        }
        _children.Clear();
        _parent = null;
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
