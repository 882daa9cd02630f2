using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// The OpenGL entry points raylib loaded through GLAD, which it keeps in exported variables
/// ("glad_glGetString", ...). Valid once the window's GL context exists; main thread.
/// </summary>
internal static class GladEntryPoints
{
    /// <summary>The function pointer stored in the GLAD variable <paramref name="name"/>, or 0 when raylib does not export it.</summary>
    public static unsafe nint Get(string name)
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
        {
            return 0;
        }
        try
        {
            return NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
