using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Backends;

/// <summary>
/// ALSA prints every failed lookup of its configuration to standard error: probing for an output
/// on a machine without a sound card writes dozens of lines. While a probe runs its messages are
/// dropped, and the caller reports the outcome in one line of its own.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    /// <summary>Runs <paramref name="probe"/> with ALSA's messages dropped (where ALSA is present at all).</summary>
    public static void Quiet(Action probe)
    {
        var silenced = OperatingSystem.IsLinux() && TrySetHandler(&Ignore);
        try
        {
            probe();
        }
        finally
        {
            if (silenced)
            {
                TrySetHandler(null);
            }
        }
    }

    /// <summary>Installs a message handler; null restores ALSA's own (which prints).</summary>
    private static bool TrySetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        try
        {
            return SetErrorHandler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The handler is variadic in C (a printf format follows); the leading arguments are all it reads, and it reads none.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
