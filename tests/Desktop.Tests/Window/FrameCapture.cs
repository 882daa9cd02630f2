using System.Collections;
using Engine.Core;
using Engine.Fibers;
using Engine.Platform;
using Engine.Rendering;

namespace Desktop.Tests.Window;

/// <summary>Reads the finished frame back (Texture2D.ReadPixels at the end of the frame) into a texture.</summary>
internal sealed class FrameCapture : Behaviour
{
    public Texture2D? Frame { get; private set; }

    /// <summary>Captures the frame in which it is called, at its end.</summary>
    public void CaptureThisFrame() => StartFiber(Capture());

    private IEnumerator Capture()
    {
        yield return new WaitForEndOfFrame();
        var texture = new Texture2D(Screen.width, Screen.height);
        Assert.True(texture.ReadPixels(0, 0, Screen.width, Screen.height, 0, 0), "the frame could not be read back");
        Frame = texture;
    }
}
