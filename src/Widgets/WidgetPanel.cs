using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// Collects the widgets below it (down to the next panel) and builds their draw calls once a
/// frame, after every Update: panels in <see cref="depth"/> order (equal depths in creation
/// order), their widgets in depth order, consecutive widgets of the same material, texture and
/// font batched into one <see cref="WidgetDrawCall"/>. Render queues count up from
/// <see cref="StartingRenderQueue"/> over all panels. With <see cref="clipping"/> on, drawing and
/// hits are cut to <see cref="baseClipRegion"/> moved by <see cref="clipOffset"/> (and to the
/// clipping regions of the panels above). Main thread.
/// </summary>
public sealed class WidgetPanel : Behaviour
{
    /// <summary>Render queue of the first draw call of the first panel.</summary>
    public const int StartingRenderQueue = 3000;

    // Process-wide, so that the order of creation holds across engine runs.
    private static int _nextSequence;

    [SerializeField]
    private int _depth;

    [SerializeField]
    private float _alpha = 1f;

    [SerializeField]
    private bool _clipping;

    [SerializeField]
    private Vector4 _baseClipRegion = new(0f, 0f, 300f, 200f);

    [SerializeField]
    private Vector2 _clipOffset;

    [NonSerialized]
    private readonly int _sequence = Interlocked.Increment(ref _nextSequence);

    [NonSerialized]
    private readonly List<WidgetDrawCall> _drawCalls = [];

    [NonSerialized]
    private readonly List<WidgetDrawCall> _spare = [];

    [NonSerialized]
    private readonly List<Widget> _widgets = [];

    [NonSerialized]
    private readonly WidgetGeometry _geometry = new();

    /// <summary>Panel order: higher depths draw later, in front, and their widgets take hits first.</summary>
    public int depth
    {
        get => _depth;
        set => _depth = value;
    }

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>This panel's alpha times that of the panels above it.</summary>
    public float finalAlpha => _alpha * (parentPanel?.finalAlpha ?? 1f);

    public bool clipping
    {
        get => _clipping;
        set => _clipping = value;
    }

    /// <summary>The clipping region in the panel's space: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion
    {
        get => _baseClipRegion;
        set => _baseClipRegion = value;
    }

    /// <summary>Moves the clipping region (a scroll view moves the panel one way and this the other, so the region stays put).</summary>
    public Vector2 clipOffset
    {
        get => _clipOffset;
        set => _clipOffset = value;
    }

    /// <summary>The clipping region with its offset applied, in the panel's space.</summary>
    public Vector4 finalClipRegion => _baseClipRegion + new Vector4(_clipOffset, 0f, 0f);

    /// <summary>The nearest panel above this one, or null.</summary>
    public WidgetPanel? parentPanel
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<WidgetPanel>() is { IsDestroyed: false } found)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>Creation order: the tie-breaker of equal depths.</summary>
    internal int Sequence => _sequence;

    /// <summary>This panel's draw calls of the last build, in order.</summary>
    public IReadOnlyList<WidgetDrawCall> drawCalls => _drawCalls;

    /// <summary>The widgets this panel drew in the last build, in drawing order.</summary>
    public IReadOnlyList<Widget> widgets => _widgets;

    /// <summary>Enabled panels in drawing order.</summary>
    public static IReadOnlyList<WidgetPanel> list
    {
        get
        {
            var panels = WidgetSystem.Current.Panels;
            panels.Sort(CompareOrder);
            return panels;
        }
    }

    /// <summary>Whether a world point lies inside this panel's clipping region and those of the panels above (always, without clipping).</summary>
    public bool IsVisible(Vector3 worldPoint)
    {
        for (var p = this; p is not null; p = p.parentPanel)
        {
            if (!p._clipping)
            {
                continue;
            }
            var local = p.Transform.InverseTransformPoint(worldPoint);
            var r = p.finalClipRegion;
            if (Math.Abs(local.X - r.X) > r.Z / 2f || Math.Abs(local.Y - r.Y) > r.W / 2f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Builds the draw calls of every enabled panel now, unless they were built this frame already.
    /// Panels do it themselves after Update; call it to see this frame's changes sooner.
    /// </summary>
    public static void BuildAll(bool force = false)
    {
        var system = WidgetSystem.Current;
        var frame = Time.frameCount;
        if (!force && system.BuiltFrame == frame)
        {
            return;
        }
        system.BuiltFrame = frame;
        system.DrawCalls.Clear();
        var queue = StartingRenderQueue;
        foreach (var panel in list)
        {
            panel.Build(ref queue, system.DrawCalls);
        }
    }

    protected override void OnEnable() => WidgetSystem.Current.Panels.Add(this);

    protected override void OnDisable()
    {
        WidgetSystem.Current.Panels.Remove(this);
        foreach (var drawCall in _drawCalls)
        {
            foreach (var widget in drawCall.widgets)
            {
                widget.drawCall = null;
            }
        }
        _spare.AddRange(_drawCalls);
        _drawCalls.Clear();
        // Draw calls built this frame are dropped with the panel.
        WidgetSystem.Current.BuiltFrame = -1;
    }

    protected override void LateUpdate() => BuildAll();

    private static int CompareOrder(WidgetPanel a, WidgetPanel b)
    {
        var c = a._depth.CompareTo(b._depth);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    }

    private static int CompareWidgets(Widget a, Widget b)
    {
        var c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private void Build(ref int queue, List<WidgetDrawCall> all)
    {
        _spare.AddRange(_drawCalls);
        _drawCalls.Clear();
        _widgets.Clear();
        Collect(Transform);
        _widgets.Sort(CompareWidgets);
        var clip = WorldClip();
        WidgetDrawCall? current = null;
        foreach (var widget in _widgets)
        {
            widget.UpdateCollider();
            widget.drawCall = null;
            var alpha = widget.finalAlpha;
            if (alpha <= 0.001f)
            {
                continue;
            }
            if (current is null || !current.Matches(widget))
            {
                current = Next();
                current.Begin(widget, queue++, SceneObject.Layer, clip);
                _drawCalls.Add(current);
                all.Add(current);
            }
            current.Add(widget);
            _geometry.Clear();
            widget.OnFill(_geometry, widget.color with { a = alpha });
            _geometry.WriteTo(widget.Transform.LocalToWorldMatrix, current.batch);
        }
        foreach (var drawCall in _drawCalls)
        {
            drawCall.NotifyRendered();
        }
    }

    private WidgetDrawCall Next()
    {
        if (_spare.Count == 0)
        {
            return new WidgetDrawCall(this);
        }
        var last = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return last;
    }

    /// <summary>The widgets of this panel: enabled ones on active objects from here down, not below another panel.</summary>
    private void Collect(Transform t)
    {
        foreach (var component in t.SceneObject.GetComponents<Widget>())
        {
            if (component.IsActiveAndEnabled)
            {
                _widgets.Add(component);
            }
        }
        foreach (var child in t.Children)
        {
            if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<WidgetPanel>() is null)
            {
                Collect(child);
            }
        }
    }

    /// <summary>The clipping region in world space as the box of its corners, cut to the regions of the panels above; null without clipping.</summary>
    private UiClip? WorldClip()
    {
        var on = false;
        var min = new Vector3(float.NegativeInfinity);
        var max = new Vector3(float.PositiveInfinity);
        for (var p = this; p is not null; p = p.parentPanel)
        {
            if (!p._clipping)
            {
                continue;
            }
            var r = p.finalClipRegion;
            var m = p.Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(r.X - (r.Z / 2f), r.Y - (r.W / 2f), 0f), m);
            var b = Vector3.Transform(new Vector3(r.X + (r.Z / 2f), r.Y + (r.W / 2f), 0f), m);
            min = Vector3.Max(min, Vector3.Min(a, b));
            max = Vector3.Min(max, Vector3.Max(a, b));
            on = true;
        }
        return on ? new UiClip(min, max) : null;
    }
}
