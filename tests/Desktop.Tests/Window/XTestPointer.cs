using static Desktop.Tests.Window.XTestNative;

namespace Desktop.Tests.Window;

/// <summary>
/// The X server's own pointer moved and clicked through its XTEST extension, for a window of
/// another process: the events reach the window as a real mouse's do (window system, raylib's
/// input, the engine's event system). Coordinates are the screen's pixels, origin top left.
/// </summary>
internal sealed class XTestPointer : IDisposable
{
    private const uint LeftButton = 1;

    private readonly IntPtr _display;

    public XTestPointer(string displayName)
    {
        _display = XOpenDisplay(displayName);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"The X display {displayName} could not be opened.");
        }
    }

    public void MoveTo(int x, int y) => Check(XTestFakeMotionEvent(_display, -1, x, y, 0), "pointer move");

    public void Press() => Check(XTestFakeButtonEvent(_display, LeftButton, 1, 0), "button press");

    public void Release() => Check(XTestFakeButtonEvent(_display, LeftButton, 0, 0), "button release");

    public void Dispose() => _ = XCloseDisplay(_display);

    private void Check(int status, string what)
    {
        if (status == 0)
        {
            throw new InvalidOperationException($"The X server refused a synthetic {what} (no XTEST?).");
        }
        _ = XSync(_display, 0);
    }
}
