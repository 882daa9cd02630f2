using System.Runtime.InteropServices;
using Mirel;

namespace Ostrand.Binding;

/// <summary>
/// Makes the symbols of the bundled Lua library (liblua54) global in the process, once, before
/// the first state is created: the OS packages' C modules (lpeg.so, cjson.so) carry no link to a
/// Lua library and resolve lua_* from the global namespace when they are loaded into a state.
/// Only Linux needs it; elsewhere the modules link against the Lua library themselves.
/// </summary>
internal static partial class LuaRuntimeLibrary
{
    private const int RTLD_NOW = 0x2;
    private const int RTLD_GLOBAL = 0x100;
    private const string FileName = "liblua54.so";

    private static readonly Lock _gate = new();
    private static bool _done;

    /// <summary>The file that was made global, or null when none was found or loading failed.</summary>
    public static string? LoadedPath { get; private set; }

    public static void EnsureGlobal()
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }
            _done = true;
            if (!OperatingSystem.IsLinux())
            {
                return;
            }
            var path = FindLibrary(AppContext.BaseDirectory);
            if (path is null)
            {
                Log.Error("Lua library {0} not found beside the application: C modules cannot load", FileName);
                return;
            }
            var handle = dlopen(path, RTLD_NOW | RTLD_GLOBAL);
            var error = dlerror();
            if (handle == IntPtr.Zero)
            {
                Log.Error("Lua library {0} could not be made global: {1}", path, Marshal.PtrToStringUTF8(error));
                return;
            }
            LoadedPath = path;
        }
    }

    /// <summary>
    /// Beside the application after a runtime-specific publish, else in the runtime folder of
    /// the build output (where the package's native asset lands when no runtime was chosen).
    /// It must be the very file the runtime binds lua_* calls to, or two Lua copies would mix.
    /// </summary>
    internal static string? FindLibrary(string baseDirectory)
    {
        var rid = "linux-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string[] candidates =
        [
            Path.Combine(baseDirectory, FileName),
            Path.Combine(baseDirectory, "runtimes", rid, "native", FileName),
        ];
        return candidates.FirstOrDefault(File.Exists);
    }

    [LibraryImport("libdl.so.2", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string path, int flags);

    [LibraryImport("libdl.so.2", EntryPoint = "dlerror")]
    private static partial IntPtr dlerror();
}
