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

    private static void Key(IntPtr display, byte code, bool down)
    {
        if (XTestFakeKeyEvent(display, code, down ? 1 : 0, 0) == 0)
        {
            throw new InvalidOperationException("The X server refused a synthetic key event (no XTEST?).");
        }
    }
}
