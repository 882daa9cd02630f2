using System.Numerics;
using Desktop.Backends;
using Desktop.Text;
using Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture;

namespace Desktop.Rendering;

/// <summary>
/// Draws camera passes with raylib: the viewport (cleared as the camera asks), the camera's
/// view and projection, then each draw in order: meshes (<see cref="MeshDraws"/>) with the
/// material's program, colour, main texture and (for programs from resources) every named
/// property; lines as camera-facing strips through raylib's batch; then the pass's UI batches
/// (<see cref="UiBatchDrawer"/>). Blended programs draw without writing depth. Needs the GL context; main thread, inside the frame.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly GpuCache<EngineMesh, GpuMesh> _meshes = new();
    private readonly GpuCache<EngineTexture, GpuTexture> _textures = new();
    private readonly ShaderLibrary _shaders = new();
    private readonly List<LineVertex> _line = [];
    private readonly MeshDraws _draws = new();
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    private readonly UiBatchDrawer _ui;
    private int _frame;

    // The framebuffer the pass draws into, 0 for the screen.
    private uint _framebuffer;

    public SceneDrawer(FontCache fonts) => _ui = new UiBatchDrawer(Sampled, PropertyProgram, fonts);

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Starts a frame: frees GPU copies of assets gone or long unused.</summary>
    public void BeginFrame(int frame)
    {
        _frame = frame;
        _meshes.Sweep(frame);
        _textures.Sweep(frame);
        _shaders.Sweep(frame);
    }

    public void DrawPass(CameraPass pass, RenderFrame frame)
    {
        var target = pass.Target is { } texture ? GpuOf(texture).Target : (RenderTexture2D?)null;
        if (target is { } framebuffer)
        {
            Raylib.BeginTextureMode(framebuffer);
        }
        _framebuffer = target?.Id ?? 0;
        var (width, height) = target is { } t ? (t.Texture.Width, t.Texture.Height) : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var viewport = pass.Viewport;
        var x = (int)MathF.Round(viewport.x);
        var y = (int)MathF.Round(viewport.y);
        var w = (int)MathF.Round(viewport.width);
        var h = (int)MathF.Round(viewport.height);
        Rlgl.DrawRenderBatchActive();
        Clear(pass, x, y, w, h, width, height);
        Rlgl.Viewport(x, y, w, h);
        var projection = Rlgl.GetMatrixProjection();
        // Set for raylib's batch (lines); meshes take the engine's matrices directly.
        Rlgl.SetMatrixProjection(RaylibSpace.Projection(pass.Projection));
        Rlgl.SetMatrixModelView(RaylibSpace.Transform(pass.WorldToCamera));
        Rlgl.EnableDepthTest();
        _draws.Begin(pass.WorldToCamera, pass.Projection);

        var writesDepth = true;
        var lightDirection = RaylibSpace.Point(frame.LightDirection);
        var lightColor = RaylibColors.Rgb(frame.LightColor);
        var ambient = RaylibColors.Rgb(frame.AmbientLight);
        foreach (ref readonly var item in pass.Items)
        {
            var (program, samplesMainTexture) = _shaders.For(item.Material);
            var blended = program.Blended || (program.BindsProperties && item.Queue >= EngineMaterial.TransparentQueueStart);
            // Changed only where it changes: a state change can cost the software renderer a flush.
            if (blended == writesDepth)
            {
                writesDepth = !blended;
                if (blended)
                {
                    Rlgl.DisableDepthMask();
                }
                else
                {
                    Rlgl.EnableDepthMask();
                }
            }
            if (item.Mesh is { } mesh)
            {
                var gpu = _meshes.Get(mesh, _frame, GpuMesh.Upload, GpuMesh.Refreshed);
                _draws.Use(program);
                program.SetLighting(_frame, lightDirection, lightColor, ambient);
                program.SetTime(frame.Time);
                Bind(item.Material, program, samplesMainTexture);
                _draws.Draw(gpu, item.LocalToWorld);
            }
            else if (item.Renderer is LineRenderer line)
            {
                // raylib's batch binds its own program, textures and vertex array.
                _draws.Release();
                DrawLine(line, item, pass.Position, samplesMainTexture);
            }
        }

        _draws.Release();
        _ui.DrawInPass(pass, height, frame.Time);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _framebuffer = 0;
        if (target is not null)
        {
            // Restores the screen's framebuffer, viewport and 2D projection.
            Raylib.EndTextureMode();
        }
        else
        {
            Rlgl.Viewport(0, 0, width, height);
        }
    }

    /// <summary>Draws the frame's UI overlays over the passes drawn so far.</summary>
    public void DrawOverlays(RenderFrame frame) => _ui.DrawOverlays(frame.Overlays, frame.Time);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
    }

    /// <summary>Clears the viewport's part of the target (a viewport may reach past the target's edges).</summary>
    private static void Clear(CameraPass pass, int x, int y, int w, int h, int width, int height)
    {
        if (pass.Clear == CameraClear.Nothing)
        {
            return;
        }
        var left = Math.Max(x, 0);
        var bottom = Math.Max(y, 0);
        var right = Math.Min(x + w, width);
        var top = Math.Min(y + h, height);
        if (right <= left || top <= bottom)
        {
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, bottom, right - left, top - bottom);
        if (pass.Clear == CameraClear.SolidColor)
        {
            var c = RaylibColors.From(pass.Background);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // glClear honours the colour mask: with it off, only depth is cleared.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private void Bind(EngineMaterial material, GpuProgram program, bool samplesMainTexture)
    {
        _draws.BindTexture(0, samplesMainTexture ? Sampled(material.mainTexture) : _white);
        program.SetDiffuse(RaylibColors.Rgba(material.color));
        if (!program.BindsProperties)
        {
            return;
        }
        program.SetProperties(material);
        // Textures other than the main one go to units 1 and up, each property's sampler pointed at its unit.
        var unit = 1;
        foreach (var (name, texture) in material.Textures)
        {
            if (unit == MeshDraws.TextureUnits || name == EngineMaterial.MainTextureProperty || program.Location(name) is not (>= 0 and var location))
            {
                continue;
            }
            _draws.BindTexture(unit, Sampled(texture));
            Uniforms.SetSampler(location, unit);
            unit++;
        }
    }

    private void DrawLine(LineRenderer line, in DrawItem item, Vector3 eye, bool samplesMainTexture)
    {
        _line.Clear();
        var points = line.PositionSpan;
        Span<Vector3> world = points.Length <= 256 ? stackalloc Vector3[points.Length] : new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            world[i] = Vector3.Transform(points[i], item.LocalToWorld);
        }
        var tint = item.Material.color;
        LineGeometry.Build(world, line.startWidth, line.endWidth, Tinted(line.startColor, tint), Tinted(line.endColor, tint), eye, _line);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(samplesMainTexture ? Sampled(item.Material.mainTexture) : _white);
        for (var v = 0; v + 5 < _line.Count; v += 6)
        {
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            for (var corner = v; corner < v + 6; corner++)
            {
                var vertex = _line[corner];
                var c = RaylibColors.From(vertex.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
                var p = RaylibSpace.Point(vertex.Position);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        // Drawn now, so the next draw (a mesh, drawn at once) comes after it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static Engine.Mathematics.Color Tinted(Engine.Mathematics.Color c, Engine.Mathematics.Color tint) =>
        new(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);

    /// <summary>The program of a material whose shader comes from resources and compiled, else null.</summary>
    private GpuProgram? PropertyProgram(EngineMaterial material) => _shaders.For(material).Program is { BindsProperties: true } program ? program : null;

    private uint Sampled(EngineTexture? texture)
    {
        if (texture is null || texture.IsDestroyed)
        {
            return _white;
        }
        var gpu = GpuOf(texture);
        if (texture is RenderTexture && _framebuffer != 0)
        {
            // Making a render texture leaves the screen's framebuffer bound: draw on into the pass's own.
            Rlgl.EnableFramebuffer(_framebuffer);
        }
        return gpu.Texture.Id;
    }

    private GpuTexture GpuOf(EngineTexture texture) => _textures.Get(texture, _frame, GpuTexture.Upload, GpuTexture.Refreshed);
}
