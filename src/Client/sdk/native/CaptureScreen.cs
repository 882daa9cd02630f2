using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Fibers;
using Engine.Gui;
using Engine.Platform;
using Engine.Rendering;
using Mirel.NativeSide;

namespace Mirel;

/// <summary>
/// Captures what a camera shows into a PNG file. The engine draws every camera of a frame into
/// the one frame the render backend keeps, so a capture reads that frame back (the frame last
/// drawn, or this frame's once it is drawn for <see cref="ScreenPicture"/>); the file is written
/// only inside the data folder. Main thread.
/// </summary>
public sealed class CaptureScreen : Behaviour
{
    public Camera? arcamera;

    public string filename = string.Empty;

    /// <summary>Whether the last capture wrote its file.</summary>
    public bool LastCaptureWritten { get; private set; }

    /// <summary>Stores the path and, once this frame is drawn, captures <see cref="arcamera"/> over the whole screen.</summary>
    public void ScreenPicture(string fullPath)
    {
        filename = fullPath;
        StartFiber(CaptureWhenDrawn());
    }

    /// <summary>
    /// Reads the rectangle of the frame (screen pixels, origin at the bottom left) into a new
    /// texture, writes it as PNG to <see cref="filename"/> and returns the texture; null when the
    /// backend cannot read its frame back.
    /// </summary>
    public Texture2D? CaptureCamera(Camera? camera, Rect rect)
    {
        LastCaptureWritten = false;
        var width = (int)rect.width;
        var height = (int)rect.height;
        if (camera.IsNull() || width <= 0 || height <= 0)
        {
            EngineLog.LogError("CaptureScreen: no camera or an empty rectangle to capture.");
            return null;
        }
        var texture = new Texture2D(width, height) { Name = "capture" };
        if (!texture.ReadPixels((int)rect.x, (int)rect.y, width, height, 0, 0))
        {
            DestroyImmediate(texture);
            return null;
        }
        texture.Apply();
        if (DataFolderPath.Resolve(filename) is not { } path)
        {
            EngineLog.LogError("CaptureScreen: a picture is written only inside the data folder, not to " + filename);
            return texture;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        LastCaptureWritten = true;
        return texture;
    }

    private IEnumerator CaptureWhenDrawn()
    {
        yield return new WaitForEndOfFrame();
        var texture = CaptureCamera(arcamera, new Rect(0, 0, Screen.width, Screen.height));
        if (texture is not null)
        {
            Destroy(texture);
        }
    }
}
