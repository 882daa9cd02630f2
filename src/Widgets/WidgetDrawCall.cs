using Engine.Rendering;

namespace Widgets;

/// <summary>
/// One batch of a panel, built every frame: consecutive widgets (in depth order) that share a
/// material, a texture and (for text) a font, drawn with <see cref="material"/> at
/// <see cref="renderQueue"/>. Queues count up from <see cref="WidgetPanel.StartingRenderQueue"/>
/// across all panels in panel order, so a later draw call is always in front. What it draws is
/// its <see cref="batch"/>: the widgets' quads (or their glyphs), in world space, cut to the
/// panel's clipping region when it clips; the toolkit hands it to the frame of every camera
/// showing <see cref="layer"/>. Valid until the next frame's build; main thread.
/// </summary>
public sealed class WidgetDrawCall
{
    private readonly List<Widget> _widgets = [];
    private Material? _baseMaterial;

    internal WidgetDrawCall(WidgetPanel panel)
    {
        this.panel = panel;
        batch = new UiBatch { Source = this };
    }

    /// <summary>The draw calls built this frame, in drawing order (render queue ascending).</summary>
    public static IReadOnlyList<WidgetDrawCall> activeList => WidgetSystem.Current.DrawCalls;

    public WidgetPanel panel { get; }

    public int renderQueue { get; private set; }

    /// <summary>
    /// This draw call's own material, the one its <see cref="batch"/> is drawn with: a copy of its
    /// widgets' material (or the toolkit's default) with their material's current values, the
    /// texture and the queue set at every build, then whatever the widgets' render callbacks write.
    /// </summary>
    public Material material { get; private set; } = null!;

    /// <summary>Whether this call holds dynamic-font glyphs rather than quads.</summary>
    public bool drawsGlyphs { get; private set; }

    /// <summary>The layer of the panel: cameras showing it draw this call.</summary>
    public int layer { get; private set; }

    /// <summary>The texture (or glyph font), the quads or glyphs and the clipping region, as drawn.</summary>
    public UiBatch batch { get; }

    /// <summary>The widgets drawn here, in order.</summary>
    public IReadOnlyList<Widget> widgets => _widgets;

    internal bool Matches(Widget widget) =>
        ReferenceEquals(_baseMaterial, widget.material) && ReferenceEquals(batch.Texture, widget.mainTexture)
        && drawsGlyphs == widget.FillsGlyphs && ReferenceEquals(batch.Font, widget.glyphFont);

    /// <summary>Starts this call over for <paramref name="first"/> at <paramref name="queue"/>, cut to <paramref name="clip"/> when set.</summary>
    internal void Begin(Widget first, int queue, int panelLayer, UiClip? clip)
    {
        var baseMaterial = first.material;
        if (material is null || !ReferenceEquals(baseMaterial, _baseMaterial))
        {
            material = baseMaterial is null ? new Material(Shader.UnlitTransparent) { Name = "Widget" } : new Material(baseMaterial) { Name = baseMaterial.Name + " (Widget)" };
            _baseMaterial = baseMaterial;
        }
        else if (baseMaterial is not null)
        {
            // Values set on the widgets' material since (an atlas material fed every frame) reach the copy too.
            material.CopyPropertiesFromMaterial(baseMaterial);
        }
        var texture = first.mainTexture;
        material.mainTexture = texture;
        renderQueue = queue;
        material.renderQueue = Math.Min(queue, Material.MaxQueue);
        drawsGlyphs = first.FillsGlyphs;
        layer = panelLayer;
        batch.Clear();
        batch.Texture = texture;
        batch.Material = material;
        batch.Font = first.glyphFont;
        batch.Clip = clip;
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
