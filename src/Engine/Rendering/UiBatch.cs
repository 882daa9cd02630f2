using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A run of UI drawn with one texture and material: textured, vertex-coloured quads and a glyph run in a
/// dynamic font, optionally cut to a clip rectangle, blended and never writing depth. Positions
/// are in world space, drawn through the camera of the pass that carries the batch; in a frame
/// overlay they are screen pixels, origin at the bottom left. A frame contributor fills it in the
/// frame's prepare step and owns it (batches are reused from frame to frame); the backend reads
/// it while it renders and keeps nothing of it. Main thread.
/// </summary>
public sealed class UiBatch
{
    private readonly List<UiBatchVertex> _vertices = [];
    private readonly List<UiBatchGlyph> _glyphs = [];

    /// <summary>What filled it (a canvas graphic, a widget draw call), for tests and tools; backends do not look at it.</summary>
    public object? Source { get; set; }

    /// <summary>The texture of the quads; null draws them white.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// The material of the quads. With a shader from resources the backend draws them with its
    /// program, fed the material's named properties; with a built-in shader (or none) they are
    /// drawn plain, texture times vertex colour. Glyphs are always drawn plain.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>The dynamic font of the glyphs; null for the default face.</summary>
    public Font? Font { get; set; }

    /// <summary>
    /// In a camera pass: whether the batch is hidden by the scene drawn before it in front of it
    /// (a canvas in the world or before its camera), or drawn over all of it (widgets). Overlays
    /// are never depth-tested.
    /// </summary>
    public bool DepthTested { get; set; }

    /// <summary>When set, drawing is cut to this rectangle.</summary>
    public UiClip? Clip { get; set; }

    /// <summary>The quads' corners, four per quad: bottom left, top left, top right, bottom right.</summary>
    public ReadOnlySpan<UiBatchVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>The glyph run, drawn after the quads.</summary>
    public ReadOnlySpan<UiBatchGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);

    /// <summary>Drops the quads and glyphs (and keeps the rest) for the next fill.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _glyphs.Clear();
    }

    /// <summary>Adds a quad from its corners in the order of <see cref="Vertices"/>.</summary>
    public void AddQuad(in UiBatchVertex bottomLeft, in UiBatchVertex topLeft, in UiBatchVertex topRight, in UiBatchVertex bottomRight)
    {
        _vertices.Add(bottomLeft);
        _vertices.Add(topLeft);
        _vertices.Add(topRight);
        _vertices.Add(bottomRight);
    }

    public void AddGlyph(in UiBatchGlyph glyph) => _glyphs.Add(glyph);
}
