using System.Numerics;
using Desktop.Backends;
using Engine.CanvasUI;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Desktop.Rendering;

/// <summary>
/// Draws canvas batches through raylib's batch: each graphic's quads with its texture (white
/// without one), vertex colour times its material's colour, alpha-blended, from both sides, and
/// without writing depth. Overlays go over the whole screen in pixels (origin at the bottom left,
/// no depth test) after the camera passes; camera and world canvases inside their pass, in its
/// matrices, depth-tested against the scene. Every material is drawn this way: a canvas graphic's
/// shader is not run. Needs the GL context; main thread, inside the frame.
/// </summary>
internal sealed class CanvasDrawer(Func<EngineTexture?, uint> textureOf)
{
    /// <summary>Half the depth range of an overlay's orthographic view: graphics may stand this far out of the canvas plane.</summary>
    private const float OverlayDepth = 1000f;

    /// <summary>Draws the frame's overlays over the screen; call after the passes, outside any.</summary>
    public void DrawOverlays(ReadOnlySpan<CanvasBatch> overlays)
    {
        if (overlays.IsEmpty)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Screen pixels with y up to clip space (row-vector, sent transposed as raylib takes it).
        var pixels = new Matrix4x4(
            2f / width, 0f, 0f, 0f,
            0f, 2f / height, 0f, 0f,
            0f, 0f, 1f / OverlayDepth, 0f,
            -1f, -1f, 0f, 1f);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pixels));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var batch in overlays)
        {
            Draw(batch, mirror: false);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>Draws a pass's canvases; call inside the pass, with raylib's matrices set to the pass's camera.</summary>
    public void DrawInPass(ReadOnlySpan<CanvasBatch> canvases)
    {
        if (canvases.IsEmpty)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var batch in canvases)
        {
            Draw(batch, mirror: true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Submits a batch's quads; <paramref name="mirror"/> for world space, which goes to raylib mirrored in z (an overlay's pixels go as they are).</summary>
    private void Draw(CanvasBatch batch, bool mirror)
    {
        var vertices = batch.Vertices;
        foreach (var draw in batch.Draws)
        {
            Rlgl.SetTexture(textureOf(draw.Texture));
            var tint = draw.Material.color;
            var end = draw.FirstVertex + draw.VertexCount;
            for (var v = draw.FirstVertex; v + 3 < end; v += 4)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                for (var corner = v; corner < v + 4; corner++)
                {
                    var vertex = vertices[corner];
                    var c = RaylibColors.From(vertex.color * tint);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(vertex.uv0.X, vertex.uv0.Y);
                    var p = mirror ? RaylibSpace.Point(vertex.position) : vertex.position;
                    Rlgl.Vertex3f(p.X, p.Y, p.Z);
                }
                Rlgl.End();
            }
        }
    }
}
