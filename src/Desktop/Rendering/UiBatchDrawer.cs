using System.Numerics;
using System.Text;
using Desktop.Backends;
using Desktop.Text;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;
using EngineMaterial = Engine.Rendering.Material;
using EngineTexture = Engine.Rendering.Texture;
using Rect = Engine.Gui.Rect;

namespace Desktop.Rendering;

/// <summary>
/// Draws UI batches through raylib's batch: quads with the batch's texture (white without one)
/// times their vertex colours (or, when the batch's material has a shader from resources, through
/// that program fed the material's properties and the frame's time), then the glyph run in its dynamic font baked at the size it covers
/// on the target, one texel to the pixel; alpha-blended, from both sides, without writing depth,
/// cut to the batch's clip rectangle with the scissor. Overlays go over the whole screen in
/// pixels (origin at the bottom left, no depth test) after the camera passes; a pass's batches at
/// its end, in its matrices, depth-tested against the scene or over it as each batch asks. Needs
/// the GL context; main thread, inside the frame.
/// </summary>
internal sealed unsafe class UiBatchDrawer(Func<EngineTexture?, uint> textureOf, Func<EngineMaterial, GpuProgram?> propertyProgramOf, FontCache fonts)
{
    /// <summary>Half the depth range of an overlay's orthographic view: quads may stand this far out of the screen plane.</summary>
    private const float OverlayDepth = 1000f;

    /// <summary>Largest glyph size baked, in pixels.</summary>
    private const int MaxGlyphPixels = 256;

    /// <summary>Clip space to clip space with z at 0 (row-vector): depth within every range.</summary>
    private static readonly Matrix4x4 _flatten = Matrix4x4.CreateScale(1f, 1f, 0f);

    private readonly StringBuilder _text = new();

    /// <summary>The game time of the frame being drawn, for the programs of materials.</summary>
    private float _time;

    /// <summary>Draws the frame's overlays over the screen at game time <paramref name="time"/>; call after the passes, outside any.</summary>
    public void DrawOverlays(ReadOnlySpan<UiBatch> overlays, float time)
    {
        _time = time;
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
        var target = new TargetPixels(pixels, new Rect(0f, 0f, width, height), height);
        foreach (var batch in overlays)
        {
            Draw(batch, target, mirror: false);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>
    /// Draws a pass's UI batches; call inside the pass, with raylib's matrices set to the pass's
    /// camera and the depth test on, into a target <paramref name="targetHeight"/> pixels tall, at game time <paramref name="time"/>.
    /// Batches that are not depth-tested go through the camera's projection with their depth
    /// flattened to the middle of the range, so the near and far planes do not cut them either
    /// (widgets lie in the plane of their camera, nearer than any near plane).
    /// </summary>
    public void DrawInPass(CameraPass pass, int targetHeight, float time)
    {
        _time = time;
        var batches = pass.UiBatches;
        if (batches.IsEmpty)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var target = new TargetPixels(pass.WorldToCamera * pass.Projection, pass.Viewport, targetHeight);
        var projection = Rlgl.GetMatrixProjection();
        var depthTested = true;
        foreach (var batch in batches)
        {
            if (batch.DepthTested != depthTested)
            {
                Rlgl.DrawRenderBatchActive();
                depthTested = batch.DepthTested;
                if (depthTested)
                {
                    Rlgl.EnableDepthTest();
                    Rlgl.SetMatrixProjection(projection);
                }
                else
                {
                    Rlgl.DisableDepthTest();
                    Rlgl.SetMatrixProjection(RaylibSpace.Projection(pass.Projection * _flatten));
                }
            }
            Draw(batch, target, mirror: true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Submits a batch; <paramref name="mirror"/> for world space, which goes to raylib mirrored in z (an overlay's pixels go as they are).</summary>
    private void Draw(UiBatch batch, TargetPixels target, bool mirror)
    {
        if (batch.Clip is { } clip)
        {
            var (x, y, w, h) = target.Rectangle(clip);
            Raylib.BeginScissorMode(x, y, w, h);
        }
        var vertices = batch.Vertices;
        if (!vertices.IsEmpty)
        {
            var program = batch.Material is { } material ? UseProgram(material) : null;
            Rlgl.SetTexture(textureOf(batch.Texture));
            for (var v = 0; v + 3 < vertices.Length; v += 4)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                for (var corner = v; corner < v + 4; corner++)
                {
                    var vertex = vertices[corner];
                    Vertex(vertex.Position, vertex.Uv, vertex.Color, mirror);
                }
                Rlgl.End();
            }
            if (program is not null)
            {
                // Back to raylib's own program, which draws the quads submitted so far with this one first.
                Raylib.EndShaderMode();
            }
        }
        DrawGlyphs(batch, target, mirror);
        if (batch.Clip is not null)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Makes the batch draw the quads that follow with the program of <paramref name="material"/>
    /// when its shader comes from resources, fed its properties; null (nothing changed) otherwise.
    /// </summary>
    private GpuProgram? UseProgram(EngineMaterial material)
    {
        if (propertyProgramOf(material) is not { } program)
        {
            return null;
        }
        // Quads already submitted are drawn with the values they were submitted under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(program.Shader.Id);
        // The material's colour is already in the vertex colours.
        program.SetDiffuse(System.Numerics.Vector4.One);
        program.SetProperties(material);
        program.SetTime(_time);
        Raylib.BeginShaderMode(program.Shader);
        return program;
    }

    private void DrawGlyphs(UiBatch batch, TargetPixels target, bool mirror)
    {
        var glyphs = batch.Glyphs;
        if (glyphs.IsEmpty)
        {
            return;
        }
        // Baked at the height the text covers on the target, so it is drawn one texel to the pixel.
        var first = glyphs[0];
        var pixels = Vector2.Distance(target.Of(first.Origin), target.Of(first.Origin + (first.Down * first.Size)));
        var font = fonts.Get(batch.Font, Math.Clamp((int)MathF.Round(pixels), 1, MaxGlyphPixels));
        _text.Clear();
        foreach (var g in glyphs)
        {
            _text.Append(char.ConvertFromUtf32(g.Codepoint));
        }
        font.Cover(_text.ToString());
        var f = font.Font;
        var atlas = f.Texture;
        Rlgl.SetTexture(atlas.Id);
        float padding = f.GlyphPadding;
        foreach (var g in glyphs)
        {
            var index = Raylib.GetGlyphIndex(f, g.Codepoint);
            var info = f.Glyphs[index];
            var rec = f.Recs[index];
            // Text units per baked pixel.
            var k = g.Size / font.Size;
            var x0 = (info.OffsetX - padding) * k;
            var y0 = (info.OffsetY - padding) * k;
            var w = (rec.Width + (2f * padding)) * k;
            var h = (rec.Height + (2f * padding)) * k;
            var topLeft = g.Origin + (g.Right * x0) + (g.Down * y0);
            var right = g.Right * w;
            var down = g.Down * h;
            var u0 = (rec.X - padding) / atlas.Width;
            var v0 = (rec.Y - padding) / atlas.Height;
            var u1 = (rec.X + rec.Width + padding) / atlas.Width;
            var v1 = (rec.Y + rec.Height + padding) / atlas.Height;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(topLeft, new Vector2(u0, v0), g.Color, mirror);
            Vertex(topLeft + down, new Vector2(u0, v1), g.Color, mirror);
            Vertex(topLeft + down + right, new Vector2(u1, v1), g.Color, mirror);
            Vertex(topLeft + right, new Vector2(u1, v0), g.Color, mirror);
            Rlgl.End();
        }
    }

    private static void Vertex(Vector3 position, Vector2 uv, EngineColor color, bool mirror)
    {
        var c = RaylibColors.From(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        var p = mirror ? RaylibSpace.Point(position) : position;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
