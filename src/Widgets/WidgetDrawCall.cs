using System.Numerics;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// One batch of a panel, built every frame: consecutive widgets (in depth order) that share a
/// material, a texture and (for text) a font, drawn with <see cref="material"/> at
/// <see cref="renderQueue"/>. Queues count up from <see cref="WidgetPanel.StartingRenderQueue"/>
/// across all panels in panel order, so a later draw call is always in front. The backend draws
/// <see cref="vertices"/> as textured, vertex-coloured quads (or <see cref="glyphs"/> in
/// <see cref="font"/>), inside <see cref="clipMin"/>–<see cref="clipMax"/> when
/// <see cref="clipped"/>. Valid until the next frame's build; main thread.
/// </summary>
public sealed class WidgetDrawCall
{
    private readonly List<WidgetVertex> _vertices = [];
    private readonly List<WidgetGlyph> _glyphs = [];
    private readonly List<Widget> _widgets = [];
    private Material? _baseMaterial;

    internal WidgetDrawCall(WidgetPanel panel) => this.panel = panel;

    /// <summary>The draw calls built this frame, in drawing order (render queue ascending).</summary>
    public static IReadOnlyList<WidgetDrawCall> activeList => WidgetSystem.Current.DrawCalls;

    public WidgetPanel panel { get; }

    public int renderQueue { get; private set; }

    /// <summary>This draw call's own material: a copy of its widgets' material (or the toolkit's default) with the texture and queue set.</summary>
    public Material material { get; private set; } = null!;

    public Texture? mainTexture { get; private set; }

    /// <summary>Whether this call holds dynamic-font glyphs rather than quads.</summary>
    public bool drawsGlyphs { get; private set; }

    /// <summary>The dynamic font of the glyphs; null for the default face.</summary>
    public Font? font { get; private set; }

    /// <summary>The layer of the panel: cameras showing it draw this call.</summary>
    public int layer { get; private set; }

    public IReadOnlyList<WidgetVertex> vertices => _vertices;

    public IReadOnlyList<WidgetGlyph> glyphs => _glyphs;

    /// <summary>The widgets drawn here, in order.</summary>
    public IReadOnlyList<Widget> widgets => _widgets;

    /// <summary>Whether drawing is cut to the panel's clipping region.</summary>
    public bool clipped { get; private set; }

    /// <summary>World-space corners (bottom left, top right) of the clipping region.</summary>
    public Vector3 clipMin { get; private set; }

    public Vector3 clipMax { get; private set; }

    internal List<WidgetVertex> VertexList => _vertices;

    internal List<WidgetGlyph> GlyphList => _glyphs;

    internal bool Matches(Widget widget) =>
        ReferenceEquals(_baseMaterial, widget.material) && ReferenceEquals(mainTexture, widget.mainTexture)
        && drawsGlyphs == widget.FillsGlyphs && ReferenceEquals(font, widget.glyphFont);

    /// <summary>Starts this call over for <paramref name="first"/> at <paramref name="queue"/>.</summary>
    internal void Begin(Widget first, int queue, int panelLayer, (bool On, Vector3 Min, Vector3 Max) clip)
    {
        var baseMaterial = first.material;
        if (material is null || !ReferenceEquals(baseMaterial, _baseMaterial))
        {
            material = baseMaterial is null ? new Material(Shader.UnlitTransparent) { Name = "Widget" } : new Material(baseMaterial) { Name = baseMaterial.Name + " (Widget)" };
            _baseMaterial = baseMaterial;
        }
        mainTexture = first.mainTexture;
        material.mainTexture = mainTexture;
        renderQueue = queue;
        material.renderQueue = Math.Min(queue, Material.MaxQueue);
        drawsGlyphs = first.FillsGlyphs;
        font = first.glyphFont;
        layer = panelLayer;
        (clipped, clipMin, clipMax) = clip;
        _vertices.Clear();
        _glyphs.Clear();
        _widgets.Clear();
    }

    internal void Add(Widget widget)
    {
        _widgets.Add(widget);
        widget.drawCall = this;
    }

    /// <summary>Hands the material to every widget drawn here (their render callbacks may set its properties).</summary>
    internal void NotifyRendered()
    {
        foreach (var widget in _widgets)
        {
            widget.onRender?.Invoke(material);
        }
    }
}
