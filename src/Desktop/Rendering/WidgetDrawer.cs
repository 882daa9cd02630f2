using System.Numerics;
using System.Text;
using Desktop.Text;
using Engine.Rendering;
using Raylib_cs;
using Widgets;
using EngineTexture = Engine.Rendering.Texture;

namespace Desktop.Rendering;

/// <summary>
/// Draws the widget toolkit's draw calls over a camera's screen pass, in render-queue order, for
/// the calls on layers the camera shows: quads textured (or white) and vertex-coloured, glyphs
/// in their dynamic font baked at the size they cover on screen, each call cut to its panel's
/// clipping region with the scissor. Vertices are projected with the pass's matrices and drawn
/// in raylib's 2D screen mode, blended, without depth. Needs the GL context; main thread, inside
/// the frame, after the pass's own draws.
/// </summary>
internal sealed unsafe class WidgetDrawer(FontCache fonts) : IDisposable
{
    /// <summary>Largest glyph size baked, in screen pixels.</summary>
    private const int MaxGlyphPixels = 256;

    private readonly GpuCache<EngineTexture, GpuTexture> _textures = new();
    private readonly StringBuilder _text = new();
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    private int _frame;

    public void BeginFrame(int frame)
    {
        _frame = frame;
        _textures.Sweep(frame);
    }

    public void DrawPass(CameraPass pass)
    {
        var calls = WidgetDrawCall.activeList;
        if (calls.Count == 0 || pass.Target is not null)
        {
            return;
        }
        var toClip = pass.WorldToCamera * pass.Projection;
        var viewport = pass.Viewport;
        var screenHeight = Raylib.GetRenderHeight();
        Vector2 Screen(Vector3 world)
        {
            var c = Vector4.Transform(new Vector4(world, 1f), toClip);
            var w = Math.Abs(c.W) < 1e-9f ? 1e-9f : c.W;
            var x = viewport.x + ((c.X / w) + 1f) * 0.5f * viewport.width;
            var y = viewport.y + ((c.Y / w) + 1f) * 0.5f * viewport.height;
            return new Vector2(x, screenHeight - y);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var call in calls)
        {
            if (!pass.Camera.Shows(call.layer))
            {
                continue;
            }
            var clipped = call.clipped;
            if (clipped)
            {
                var a = Screen(call.clipMin);
                var b = Screen(call.clipMax);
                var min = Vector2.Min(a, b);
                var max = Vector2.Max(a, b);
                Raylib.BeginScissorMode((int)MathF.Round(min.X), (int)MathF.Round(min.Y), Math.Max(0, (int)MathF.Round(max.X - min.X)), Math.Max(0, (int)MathF.Round(max.Y - min.Y)));
            }
            if (call.drawsGlyphs)
            {
                DrawGlyphs(call, Screen);
            }
            else
            {
                DrawQuads(call, Screen);
            }
            Rlgl.DrawRenderBatchActive();
            if (clipped)
            {
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _textures.Dispose();

    private void DrawQuads(WidgetDrawCall call, Func<Vector3, Vector2> screen)
    {
        var texture = call.mainTexture is { IsDestroyed: false } t ? _textures.Get(t, _frame, GpuTexture.Upload, GpuTexture.Refreshed).Texture.Id : _white;
        Rlgl.SetTexture(texture);
        var vertices = call.vertices;
        for (var i = 0; i + 3 < vertices.Count; i += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            for (var k = 0; k < 4; k++)
            {
                var v = vertices[i + k];
                Vertex(screen(v.Position), v.Uv, v.Color);
            }
            Rlgl.End();
        }
    }

    private void DrawGlyphs(WidgetDrawCall call, Func<Vector3, Vector2> screen)
    {
        var glyphs = call.glyphs;
        if (glyphs.Count == 0)
        {
            return;
        }
        // Baked at the height the text covers on screen, so it is drawn one texel to the pixel.
        var first = glyphs[0];
        var pixels = Vector2.Distance(screen(first.Origin), screen(first.Origin + (first.Down * first.Size)));
        var font = fonts.Get(call.font, Math.Clamp((int)MathF.Round(pixels), 1, MaxGlyphPixels));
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
            // Label units per baked pixel.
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
            Vertex(screen(topLeft), new Vector2(u0, v0), g.Color);
            Vertex(screen(topLeft + down), new Vector2(u0, v1), g.Color);
            Vertex(screen(topLeft + down + right), new Vector2(u1, v1), g.Color);
            Vertex(screen(topLeft + right), new Vector2(u1, v0), g.Color);
            Rlgl.End();
        }
    }

    private static void Vertex(Vector2 position, Vector2 uv, Engine.Mathematics.Color color)
    {
        var c = RaylibColors.From(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }
}
