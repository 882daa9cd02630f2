using System.Runtime.InteropServices;

namespace Engine.CanvasUI;

/// <summary>
/// What one root canvas draws in a frame, prepared in the render phase: its graphics' quads in
/// drawing order (hierarchy order: later ones over earlier ones). Vertices are in world space;
/// for a screen overlay that is screen pixels, origin at the bottom left. Reused every frame:
/// a backend reads it while it renders and keeps nothing of it.
/// </summary>
public sealed class CanvasBatch
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<CanvasDraw> _draws = [];

    internal CanvasBatch(Canvas canvas)
    {
        Canvas = canvas;
    }

    public Canvas Canvas { get; }

    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<CanvasDraw> Draws => CollectionsMarshal.AsSpan(_draws);

    /// <summary>Whether the backend draws it over the camera passes (in screen pixels) rather than inside a camera's pass.</summary>
    public bool IsOverlay => Canvas.IsScreenOverlay;

    /// <summary>Fills the batch from <paramref name="graphics"/> in drawing order; <paramref name="scratch"/> is working space.</summary>
    internal void Build(List<Graphic> graphics, List<UIVertex> scratch)
    {
        _vertices.Clear();
        _draws.Clear();
        foreach (var graphic in graphics)
        {
            scratch.Clear();
            graphic.PopulateMesh(scratch);
            if (scratch.Count == 0)
            {
                continue;
            }
            var toWorld = graphic.Transform.LocalToWorldMatrix;
            var first = _vertices.Count;
            foreach (var v in scratch)
            {
                _vertices.Add(v with { position = System.Numerics.Vector3.Transform(v.position, toWorld) });
            }
            _draws.Add(new CanvasDraw(graphic, graphic.mainTexture, graphic.material, first, scratch.Count));
        }
    }
}
