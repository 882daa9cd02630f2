using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// Saves the last frame of a run as a PNG file: the frame numbered <paramref name="frameLimit"/>
/// (when above 0) or the frame in which the engine was asked to quit, whichever comes first. A
/// window closed by the user ends the run before its frame can be drawn again, so it saves nothing.
/// </summary>
internal sealed class LastFrameScreenshot(string path, int frameLimit)
{
    public string Path { get; } = path;

    /// <summary>A capture was made (successful or not); there is only one.</summary>
    public bool Taken { get; private set; }

    public bool Saved { get; private set; }

    public bool IsDue(int frameNumber, bool quitting) => !Taken && (quitting || (frameLimit > 0 && frameNumber >= frameLimit));

    /// <summary>Reads the frame drawn so far; call inside the frame, before it is shown (the back buffer is undefined after).</summary>
    public void Capture()
    {
        Taken = true;
        // Geometry still waiting in raylib's batch would be missing from the read-back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Saved = Raylib.ExportImage(image, Path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (Saved)
        {
            EngineLog.Log($"Screenshot saved: {Path}");
        }
        else
        {
            EngineLog.LogError($"The screenshot could not be written to {Path}.");
        }
    }
}
