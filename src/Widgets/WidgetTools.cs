using System.Numerics;
using Engine.Core;

namespace Widgets;

/// <summary>Building widget hierarchies in code. Main thread.</summary>
public static class WidgetTools
{
    /// <summary>
    /// A copy of <paramref name="template"/> as the last child of <paramref name="parent"/>, at
    /// its origin with no rotation and unit scale, on the parent's layer.
    /// </summary>
    public static SceneObject AddChild(SceneObject parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(template);
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Place(copy, parent);
        return copy;
    }

    /// <summary>A new empty child of <paramref name="parent"/>, placed as <see cref="AddChild(SceneObject, SceneObject)"/> places copies.</summary>
    public static SceneObject AddChild(SceneObject parent, string name = "Child")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        Place(child, parent);
        return child;
    }

    /// <summary>A new child carrying a widget of type <typeparamref name="T"/>, in front of every widget under <paramref name="parent"/>.</summary>
    public static T AddWidget<T>(SceneObject parent, string name = "Widget")
        where T : Widget, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var depth = CalculateNextDepth(parent);
        var widget = AddChild(parent, name).AddComponent<T>();
        widget.depth = depth;
        return widget;
    }

    /// <summary>One more than the highest widget depth on <paramref name="root"/> and below it (0 without widgets).</summary>
    public static int CalculateNextDepth(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var widgets = root.GetComponentsInChildren<Widget>(includeInactive: true);
        return widgets.Length == 0 ? 0 : widgets.Max(w => w.depth) + 1;
    }

    private static void Place(SceneObject child, SceneObject parent)
    {
        var t = child.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        child.Layer = parent.Layer;
    }
}
