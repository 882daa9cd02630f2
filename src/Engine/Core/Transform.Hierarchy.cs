using System.Numerics;
using Engine.Scenes;

namespace Engine.Core;

public sealed partial class Transform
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

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
