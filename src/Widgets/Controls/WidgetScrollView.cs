using System.Numerics;
using Engine.Core;
using Widgets.Events;

namespace Widgets.Controls;

/// <summary>
/// Scrolls the content of a clipping panel (on the same object): dragging (through
/// <see cref="WidgetDragScrollView"/> hit areas of the content) and the wheel move the panel
/// along <see cref="movement"/> and its clipping offset the other way, so the visible window stays
/// put while the content slides under it. The content is kept inside the window: it cannot be
/// pulled past its first or last item, and content smaller than the window stays at its top (or
/// left). Main thread.
/// </summary>
public sealed class WidgetScrollView : Behaviour
{
    [SerializeField]
    private WidgetScrollMovement _movement = WidgetScrollMovement.Vertical;

    [SerializeField]
    private float _scrollWheelFactor = 40f;

    public WidgetScrollMovement movement
    {
        get => _movement;
        set => _movement = value;
    }

    /// <summary>Units moved per step of the wheel.</summary>
    public float scrollWheelFactor
    {
        get => _scrollWheelFactor;
        set => _scrollWheelFactor = value;
    }

    public WidgetPanel? panel => GetComponent<WidgetPanel>();

    /// <summary>Whether a drag is under way.</summary>
    public bool isDragging { get; private set; }

    /// <summary>The content's box in the panel's space (bottom left, top right): all widgets below the panel.</summary>
    public (Vector2 Min, Vector2 Max) bounds
    {
        get
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            var toPanel = Transform.WorldToLocalMatrix;
            foreach (var widget in SceneObject.GetComponentsInChildren<Widget>())
            {
                foreach (var corner in widget.worldCorners)
                {
                    var p = Vector3.Transform(corner, toPanel);
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
            }
            return float.IsInfinity(min.X) ? (Vector2.Zero, Vector2.Zero) : (min, max);
        }
    }

    /// <summary>Moves the content by <paramref name="offset"/> (panel units), keeping the clipping window where it is.</summary>
    public void MoveRelative(Vector2 offset)
    {
        if (panel is not { } p)
        {
            return;
        }
        offset = _movement switch
        {
            WidgetScrollMovement.Horizontal => offset with { Y = 0f },
            WidgetScrollMovement.Vertical => offset with { X = 0f },
            _ => offset,
        };
        // The panel's own scale turns its units into its parent's.
        var scale = Transform.LocalScale;
        Transform.LocalPosition += new Vector3(offset.X * scale.X, offset.Y * scale.Y, 0f);
        p.clipOffset -= offset;
    }

    /// <summary>Moves the content back inside the window if it is out.</summary>
    public void RestrictWithinBounds()
    {
        if (panel is not { } p)
        {
            return;
        }
        var (min, max) = bounds;
        var r = p.finalClipRegion;
        var clipMin = new Vector2(r.X - (r.Z / 2f), r.Y - (r.W / 2f));
        var clipMax = new Vector2(r.X + (r.Z / 2f), r.Y + (r.W / 2f));
        var offset = new Vector2(Fit(min.X, max.X, clipMin.X, clipMax.X, alignStart: true), -Fit(-max.Y, -min.Y, -clipMax.Y, -clipMin.Y, alignStart: true));
        if (offset != Vector2.Zero)
        {
            MoveRelative(offset);
        }
    }

    /// <summary>A drag on the content moved by <paramref name="screenDelta"/> pixels.</summary>
    public void Drag(Vector2 screenDelta)
    {
        isDragging = true;
        MoveRelative(ScreenToPanel(screenDelta));
        RestrictWithinBounds();
    }

    /// <summary>The drag on the content ended.</summary>
    public void EndDrag()
    {
        isDragging = false;
        RestrictWithinBounds();
    }

    /// <summary>The wheel over the content (positive: away from the user, which shows what is above).</summary>
    public void Scroll(float delta)
    {
        var step = delta * _scrollWheelFactor;
        MoveRelative(_movement == WidgetScrollMovement.Horizontal ? new Vector2(step, 0f) : new Vector2(0f, -step));
        RestrictWithinBounds();
    }

    /// <summary>The offset that brings the span [lo, hi] inside [windowLo, windowHi]; a span shorter than the window goes to its start.</summary>
    private static float Fit(float lo, float hi, float windowLo, float windowHi, bool alignStart)
    {
        if (hi - lo <= windowHi - windowLo)
        {
            return alignStart ? windowLo - lo : 0f;
        }
        if (lo > windowLo)
        {
            return windowLo - lo;
        }
        return hi < windowHi ? windowHi - hi : 0f;
    }

    /// <summary>A movement of screen pixels as panel units, through the widget camera that sees the panel.</summary>
    private Vector2 ScreenToPanel(Vector2 screenDelta)
    {
        var camera = WidgetCamera.currentCamera;
        if (camera is null)
        {
            return screenDelta;
        }
        var origin = camera.ScreenToWorldPoint(new Vector3(0f, 0f, 1f));
        var moved = camera.ScreenToWorldPoint(new Vector3(screenDelta, 1f));
        var toPanel = Transform.WorldToLocalMatrix;
        var local = Vector3.Transform(moved, toPanel) - Vector3.Transform(origin, toPanel);
        return new Vector2(local.X, local.Y);
    }
}
