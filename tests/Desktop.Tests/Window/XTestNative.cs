/*
 * Declares the native calls that open an X display, turn key names into key codes, send synthetic
 * input and close the display again. The handle from XOpenDisplay goes into the other display
 * calls and is invalid after XCloseDisplay.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests.Window;

/// <summary>The Xlib and XTEST calls of the synthetic keyboard and pointer.</summary>
internal static partial class XTestNative
{
    /// <summary>
    /// Returns zero when the display can't be opened.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    public static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    /// <summary>
    /// The fake event calls return zero on failure; XSync pushes queued ones to the server and
    /// waits until it has processed them.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
