using Raylib_cs;

using static Desktop.Tests.Window.XTestNative;

namespace Desktop.Tests.Window;

/// <summary>
/// Typing as the X server's own keyboard (the XTEST extension of the virtual display): each key
/// goes through the window system into raylib's key and character queues, the way a real
/// keyboard's does. Without a window manager the keyboard follows the pointer, so the pointer is
/// first put over the window (raylib's own pointer position is the one it reports from then on,
/// until the next synthetic mouse move). Letters, digits and space only.
/// </summary>
internal static class SyntheticKeyboard
{
    private const uint TapGapMs = 30;

    public static void Type(string text)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("The X display could not be opened for typing.");
        }
        try
        {
            var window = Raylib.GetWindowPosition();
            if (XTestFakeMotionEvent(display, -1, (int)window.X + (Raylib.GetScreenWidth() / 2), (int)window.Y + (Raylib.GetScreenHeight() / 2), 0) == 0)
            {
                throw new InvalidOperationException("The X server refused a synthetic pointer move (no XTEST?).");
            }
            foreach (var c in text)
            {
                var name = c == ' ' ? "space" : c.ToString();
                var shift = char.IsUpper(c);
                var code = XKeysymToKeycode(display, XStringToKeysym(name.ToLowerInvariant()));
                var shiftCode = XKeysymToKeycode(display, XStringToKeysym("Shift_L"));
                if (shift)
                {
                    Key(display, shiftCode, true);
                }
                Key(display, code, true);
                Key(display, code, false);
                if (shift)
                {
                    Key(display, shiftCode, false);
                }
            }
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Presses and releases the key of X keysym <paramref name="keysym"/> ("BackSpace", "Return")
    /// <paramref name="times"/> times, all before the window's next event poll. The events are
    /// <see cref="TapGapMs"/> apart in the server's time, as a quick finger's are: with one time
    /// stamp for all, the window system would take them for the key's auto-repeat.
    /// </summary>
    public static void Tap(string keysym, int times)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("The X display could not be opened for typing.");
        }
        try
        {
            var code = XKeysymToKeycode(display, XStringToKeysym(keysym));
            for (var i = 0; i < times; i++)
            {
                Key(display, code, true, TapGapMs);
                Key(display, code, false, TapGapMs);
            }
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static void Key(IntPtr display, byte code, bool down, uint delayMs = 0)
    {
        if (XTestFakeKeyEvent(display, code, down ? 1 : 0, delayMs) == 0)
        {
            throw new InvalidOperationException("The X server refused a synthetic key event (no XTEST?).");
        }
    }
}
