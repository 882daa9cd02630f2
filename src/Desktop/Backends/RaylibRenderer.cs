using System.Numerics;
using Desktop.Overlay;
using Engine.Backends;
using Engine.Gui;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;

namespace Desktop.Backends;

/// <summary>
/// Draws the engine's rendering model into the raylib window: every enabled camera in depth
/// order (its clear, then every mesh renderer through it), vertex colours times the material's
/// colour, no lighting. Create it once the window is open. Main thread, inside the frame.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly ConsoleFont _guiFont;

    public RaylibRenderer()
    {
        (DeviceName, DeviceVersion) = GraphicsDeviceInfo.Read();
        _guiFont = ConsoleFont.Load();
    }

    public string DeviceName { get; }

    public string DeviceVersion { get; }

    public void Render(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cameras = world.Cameras;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            Clear(camera);
            Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
            var transform = camera.Transform;
            Raylib.BeginMode3D(RaylibSpace.Camera(
                transform.Position,
                transform.Rotation,
                camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
                camera.orthographic));
            var renderers = world.Renderers;
            for (var r = 0; r < renderers.Count; r++)
            {
                Draw(renderers[r]);
            }
            // Ends the 3D mode and flushes the batch, so the next camera's clear comes after this one's drawing.
            Raylib.EndMode3D();
        }
    }

    /// <summary>Labels and buttons of the GUI pass, in the order they were made, over the 3D frame.</summary>
    public void RenderGui(GuiFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var commands = frame.Commands;
        if (commands.Count == 0)
        {
            return;
        }
        _guiFont.Cover(commands.Select(c => c.Text));
        foreach (var command in commands)
        {
            var rect = command.Rect;
            var style = command.Style;
            if (style.normal.background is { } fill)
            {
                Raylib.DrawRectangle((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height, ToRaylib(fill));
            }
            var size = style.fontSize > 0 ? style.fontSize : 14;
            var position = new Vector2(rect.x + 4, rect.y + (command.Kind == GuiCommandKind.Button ? (rect.height - size) / 2f : 0f));
            Raylib.DrawTextEx(_guiFont.Font, command.Text, position, size, 1f, ToRaylib(style.normal.textColor));
        }
    }

    public void Dispose() => _guiFont.Dispose();

    private static void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
                break;
            case CameraClear.Depth:
                // glClear honours the colour mask: with it off, only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClear.Nothing:
                break;
        }
    }

    private static void Draw(MeshRenderer renderer)
    {
        var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            return;
        }
        var tint = renderer.sharedMaterial?.color ?? EngineColor.white;
        var toWorld = renderer.Transform.LocalToWorldMatrix;
        var vertices = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        var colors = mesh.ColorSpan;
        var order = RaylibSpace.TriangleOrder;
        Rlgl.Begin(DrawMode.Triangles);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            foreach (var corner in order)
            {
                var index = triangles[t + corner];
                var color = index < colors.Length ? colors[index] : EngineColor.white;
                var (r, g, b, a) = new EngineColor(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                var p = RaylibSpace.Point(Vector3.Transform(vertices[index], toWorld));
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
    }

    private static Color ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color(r, g, b, a);
    }
}
