using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// What one root canvas draws in a frame, built in the render phase: one UI batch per graphic
/// with quads, in drawing order (hierarchy order: later ones over earlier ones), its texture and
/// its vertices in world space (for a screen overlay that is screen pixels, origin at the bottom
/// left), coloured by the graphic times its material's colour, with the graphic's material. The batches are reused from frame
/// to frame. Main thread.
/// </summary>
internal sealed class CanvasBatches
{
    private readonly List<UiBatch> _batches = [];
    private int _used;

    /// <summary>The batches of the last build, in drawing order.</summary>
    public ReadOnlySpan<UiBatch> Built => CollectionsMarshal.AsSpan(_batches)[.._used];

    /// <summary>Builds from <paramref name="graphics"/> in drawing order; <paramref name="scratch"/> is working space.</summary>
    public void Build(List<Graphic> graphics, List<UIVertex> scratch, bool depthTested)
    {
        _used = 0;
        foreach (var graphic in graphics)
        {
            scratch.Clear();
            graphic.PopulateMesh(scratch);
            if (scratch.Count < 4)
            {
                continue;
            }
            var batch = Next();
            batch.Source = graphic;
            batch.Texture = graphic.mainTexture;
            batch.Material = graphic.material;
            batch.DepthTested = depthTested;
            var toWorld = graphic.Transform.LocalToWorldMatrix;
            var tint = graphic.material.color;
            for (var v = 0; v + 3 < scratch.Count; v += 4)
            {
                batch.AddQuad(Corner(scratch[v], toWorld, tint), Corner(scratch[v + 1], toWorld, tint), Corner(scratch[v + 2], toWorld, tint), Corner(scratch[v + 3], toWorld, tint));
            }
        }
    }

    private static UiBatchVertex Corner(UIVertex v, Matrix4x4 toWorld, Mathematics.Color tint) => new(Vector3.Transform(v.position, toWorld), v.uv0, v.color * tint);

    private UiBatch Next()
    {
        if (_used == _batches.Count)
        {
            _batches.Add(new UiBatch());
        }
        var batch = _batches[_used++];
        batch.Clear();
        return batch;
    }
}
