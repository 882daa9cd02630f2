using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// Base of everything a panel draws: a rectangle of <see cref="width"/> × <see cref="height"/>
/// units placed on its transform by <see cref="pivot"/>, drawn in <see cref="depth"/> order
/// (higher in front) within its <see cref="panel"/>, tinted by <see cref="color"/> and faded by
/// <see cref="alpha"/> times the panels' alpha. A box collider on the same object is the widget's
/// hit area and follows its size. Main thread.
/// </summary>
public abstract class Widget : Behaviour
{
    // Process-wide, so that the order of creation holds across engine runs.
    private static int _nextSequence;

    [SerializeField]
    private int _width = 100;

    [SerializeField]
    private int _height = 100;

    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [SerializeField]
    private int _depth;

    [SerializeField]
    private Color _color = Color.white;

    [SerializeField]
    private bool _autoResizeBoxCollider = true;

    [SerializeField]
    private Material? _material;

    /// <summary>
    /// Called each time draw calls are built with the material of the draw call this widget is
    /// drawn in (the place to set that material's properties); not copied with the object.
    /// </summary>
    [NonSerialized]
    public Action<Material>? onRender;

    [NonSerialized]
    private readonly int _sequence = Interlocked.Increment(ref _nextSequence);

    public int width
    {
        get => _width;
        set => _width = Math.Max(0, value);
    }

    public int height
    {
        get => _height;
        set => _height = Math.Max(0, value);
    }

    /// <summary>The point of the rectangle on the transform's origin: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Drawing order within the panel: higher depths are drawn later, in front; hits go to the highest.</summary>
    public int depth
    {
        get => _depth;
        set => _depth = value;
    }

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha.</summary>
    public float alpha
    {
        get => _color.a;
        set => _color = _color with { a = value };
    }

    /// <summary>Alpha as drawn: the widget's own times that of its panels.</summary>
    public float finalAlpha => _color.a * (panel?.finalAlpha ?? 1f);

    /// <summary>Whether a box collider on this object is kept at the widget's rectangle.</summary>
    public bool autoResizeBoxCollider
    {
        get => _autoResizeBoxCollider;
        set => _autoResizeBoxCollider = value;
    }

    /// <summary>The nearest panel on this object or above it, or null.</summary>
    public WidgetPanel? panel
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<WidgetPanel>() is { IsDestroyed: false } found)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>The draw call this widget went into when draw calls were last built, or null.</summary>
    public WidgetDrawCall? drawCall { get; internal set; }

    /// <summary>The rectangle's corners in local space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] localCorners
    {
        get
        {
            var (min, max) = LocalRect;
            return [new(min.X, min.Y, 0f), new(min.X, max.Y, 0f), new(max.X, max.Y, 0f), new(max.X, min.Y, 0f)];
        }
    }

    /// <summary>The rectangle's corners in world space, in the order of <see cref="localCorners"/>.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var corners = localCorners;
            var m = Transform.LocalToWorldMatrix;
            for (var i = 0; i < corners.Length; i++)
            {
                corners[i] = Vector3.Transform(corners[i], m);
            }
            return corners;
        }
    }

    /// <summary>Bottom-left and top-right corners of the rectangle in local space.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var min = new Vector2(-_pivot.X * _width, -_pivot.Y * _height);
            return (min, min + new Vector2(_width, _height));
        }
    }

    /// <summary>
    /// The material draws start from (each draw call draws with a copy of its own): the one set
    /// here, else the widget kind's own (a sprite's atlas material), else null for the toolkit's
    /// default transparent material.
    /// </summary>
    public Material? material
    {
        get => _material is { IsDestroyed: false } own ? own : defaultMaterial;
        set => _material = value;
    }

    /// <summary>The texture drawn, or null for plain colour (and for dynamic-font text).</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>The dynamic font of the glyphs this widget fills in (null: the default face); only for widgets that fill glyphs.</summary>
    internal virtual Font? glyphFont => null;

    internal virtual bool FillsGlyphs => false;

    /// <summary>Creation order: the tie-breaker of equal depths.</summary>
    internal int Sequence => _sequence;

    /// <summary>Sets the size to what the content needs (a sprite's or texture's pixels, a label's text); the base keeps it.</summary>
    public virtual void MakePixelPerfect()
    {
    }

    /// <summary>Fills in this widget's quads or glyphs in local space, colours carrying <paramref name="tint"/> (colour with the final alpha).</summary>
    public abstract void OnFill(WidgetGeometry geometry, Color tint);

    /// <summary>The material of this kind of widget when none is set.</summary>
    protected virtual Material? defaultMaterial => null;

    /// <summary>Brings the hit area to the rectangle (every frame the panel builds).</summary>
    internal void UpdateCollider()
    {
        if (!_autoResizeBoxCollider || SceneObject.GetComponent<BoxCollider>() is not { } box)
        {
            return;
        }
        var (min, max) = LocalRect;
        var center = (min + max) / 2f;
        box.center = new Vector3(center, 0f);
        box.size = new Vector3(max.X - min.X, max.Y - min.Y, Math.Max(box.size.Z, 1f));
    }

}
