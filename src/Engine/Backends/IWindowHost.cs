namespace Engine.Backends;

/// <summary>The window (or virtual screen) the engine draws into. Main thread.</summary>
public interface IWindowHost
{
    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Called before rendering each frame.</summary>
    void BeginFrame();

    /// <summary>Called once the frame is complete (after the end-of-frame fibers): shows it.</summary>
    void Present();

    /// <summary>
    /// Waits as needed to hold <paramref name="targetFrameRate"/> (0 or less: no waiting) and returns
    /// the real seconds the next frame should advance by.
    /// </summary>
    double PaceFrame(int targetFrameRate);
}
