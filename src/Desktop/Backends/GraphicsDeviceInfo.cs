using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// The OpenGL renderer and version strings of the window's context. raylib keeps the GL entry
/// points it loaded (through GLAD) in exported variables; where they are not exported, the version
/// raylib reports stands in.
/// </summary>
internal static class GraphicsDeviceInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>Reads the strings; call once the window (and its GL context) exists, on the main thread.</summary>
    public static (string Name, string Version) Read()
    {
        var name = GlString(GlRenderer) ?? "OpenGL";
        var version = GlString(GlVersion) ?? Rlgl.GetVersion() switch
        {
            Raylib_cs.GlVersion.OpenGl11 => "OpenGL 1.1",
            Raylib_cs.GlVersion.OpenGl21 => "OpenGL 2.1",
            Raylib_cs.GlVersion.OpenGl33 => "OpenGL 3.3",
            Raylib_cs.GlVersion.OpenGl43 => "OpenGL 4.3",
            Raylib_cs.GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
            _ => "OpenGL",
        };
        return (name, version);
    }

    private static unsafe string? GlString(uint which)
    {
        var getString = (delegate* unmanaged<uint, byte*>)GladEntryPoints.Get("glad_glGetString");
        if (getString is null)
        {
            return null;
        }
        var text = getString(which);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
