using Desktop.Rendering;
using Desktop.Text;
using Engine.Backends;
using Engine.Gui;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// Draws the engine's frames into the raylib window: every camera pass in order (into its render
/// texture or the screen) with its UI batches, the UI overlays over them, then the GUI pass; reads the drawn frame back for
/// <c>Texture2D.ReadPixels</c>. Create it once the window is open; it owns the GPU copies of what
/// it drew. Main thread, inside the frame.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IFrameReadback, IDisposable
{
    private readonly FontCache _fonts = new();
    private readonly SceneDrawer _scene;
    private readonly GuiPainter _gui;
    private int _frame;

    public RaylibRenderer()
    {
        (DeviceName, DeviceVersion) = GraphicsDeviceInfo.Read();
        _scene = new SceneDrawer(_fonts);
        _gui = new GuiPainter(_fonts);
    }

    public string DeviceName { get; }

    public string DeviceVersion { get; }

    /// <summary>Meshes and textures that have copies on the GPU now.</summary>
    public (int Meshes, int Textures) GpuCopies => (_scene.MeshCount, _scene.TextureCount);

    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _scene.BeginFrame(++_frame);
        var passes = frame.Passes;
        if (!CoversScreen(passes))
        {
            // Whatever no camera clears would otherwise show the previous frames.
            Raylib.ClearBackground(Color.Black);
        }
        foreach (var pass in passes)
        {
            _scene.DrawPass(pass, frame);
        }
        _scene.DrawOverlays(frame);
    }

    public void RenderGui(GuiFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _gui.Draw(frame);
    }

    public bool ReadFrame(int x, int y, int width, int height, Span<byte> rgba) => FrameReadback.Read(x, y, width, height, rgba);

    public void Dispose()
    {
        _scene.Dispose();
        _fonts.Dispose();
    }

    /// <summary>Whether the first screen pass clears the whole screen before anything is drawn on it.</summary>
    private static bool CoversScreen(ReadOnlySpan<CameraPass> passes)
    {
        foreach (var pass in passes)
        {
            if (pass.Target is not null)
            {
                continue;
            }
            var v = pass.Viewport;
            return pass.Clear == CameraClear.SolidColor && v.x <= 0f && v.y <= 0f
                && v.x + v.width >= Raylib.GetRenderWidth() && v.y + v.height >= Raylib.GetRenderHeight();
        }
        return false;
    }
}
