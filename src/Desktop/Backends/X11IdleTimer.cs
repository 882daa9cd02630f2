using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Desktop.Backends;

/// <summary>
/// The X server's screen-saver idle timer, on a connection of its own (XResetScreenSaver is what
/// <c>xset s reset</c> does). Elsewhere than X11 it does nothing, after saying so once.
/// </summary>
internal sealed partial class X11IdleTimer : IDisposable
{
    private const string LibX11 = "libX11.so.6";

    private nint _display;
    private bool _unavailable;

    public void Reset()
    {
        if (_unavailable)
        {
            return;
        }
        try
        {
            if (_display == 0)
            {
                _display = XOpenDisplay(0);
                if (_display == 0)
                {
                    throw new DllNotFoundException("no X display");
                }
            }
            // Xlib requests answer nothing useful; errors come through the connection's error handler.
            _ = XResetScreenSaver(_display);
            _ = XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            EngineLog.LogWarning($"The screen cannot be kept awake here ({e.Message}).");
        }
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XResetScreenSaver(nint display);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);
}
