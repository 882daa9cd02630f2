using Desktop.Backends;
using Engine.Backends;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;

namespace Desktop.Tests.Window;

/// <summary>
/// The engine on the real raylib window, renderer and input, on the calling thread (whose GL
/// context it is: a test using it stays synchronous). Frames are stepped with fixed deltas.
/// </summary>
internal sealed class WindowedEngine : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "window-tests-" + Guid.NewGuid().ToString("N"));

    public WindowedEngine(int width, int height)
    {
        Window = new RaylibWindow(width, height, "Desktop tests", multisample: true);
        Renderer = new RaylibRenderer();
        Loop = EngineLoop.Create(new EngineOptions { DataDirectory = _dataDirectory }, new EngineBackends(Window, Renderer, new RaylibInput()));
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public EngineLoop Loop { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Step(Frame);
        }
    }

    /// <summary>Runs one frame and returns what it showed (read back at the end of the frame).</summary>
    public Texture2D StepAndCapture()
    {
        var capture = new SceneObject("Capture").AddComponent<FrameCapture>();
        capture.CaptureThisFrame();
        Step();
        EngineObject.DestroyImmediate(capture.SceneObject);
        return capture.Frame ?? throw new InvalidOperationException("the frame was not captured");
    }

    public void Dispose()
    {
        Loop.Dispose();
        if (Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }
}
