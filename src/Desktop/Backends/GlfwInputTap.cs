using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// Every key and mouse-button press and release of the raylib window, queued in order as the
/// window system delivers them. raylib keeps only the state at the end of its event poll, so a
/// press and release inside one frame (a quick click, a touchpad tap, a key tap) leave no trace
/// there. The tap puts its own callbacks in front of raylib's in the GLFW window raylib made
/// (GLFW is built into the raylib library as local functions, found through the library's symbol
/// table) and hands every event on to raylib's callback, so raylib's own state is unchanged.
/// Main thread: GLFW calls back inside raylib's event poll.
/// </summary>
internal static unsafe partial class GlfwInputTap
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;
    private const long MaxLibrarySize = 64 << 20;

    private static readonly List<KeyEdge> _queue = [];
    private static delegate* unmanaged<nint, int, int, int, void> _raylibMouse;
    private static delegate* unmanaged<nint, int, int, int, int, void> _raylibKey;
    private static Dictionary<string, nint>? _glfw;
    private static bool _unavailable;

    /// <summary>
    /// Puts the callbacks in front of those of the window raylib opened last (call after each
    /// window is made); false, said once in the log, when that is not possible here.
    /// </summary>
    public static bool Install()
    {
        if (_unavailable)
        {
            return false;
        }
        try
        {
            _glfw ??= Locate();
            var window = ((delegate* unmanaged<nint>)_glfw["glfwGetCurrentContext"])();
            if (window == 0)
            {
                throw new InvalidOperationException("no GLFW window is current");
            }
            var setMouse = (delegate* unmanaged<nint, nint, nint>)_glfw["glfwSetMouseButtonCallback"];
            var setKey = (delegate* unmanaged<nint, nint, nint>)_glfw["glfwSetKeyCallback"];
            _queue.Clear();
            var onMouse = (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton;
            var onKey = (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey;
            var mouse = setMouse(window, onMouse);
            var key = setKey(window, onKey);
            // Taken over already (a second input on the same window): raylib's callbacks are the ones kept.
            if (mouse != onMouse)
            {
                _raylibMouse = (delegate* unmanaged<nint, int, int, int, void>)mouse;
            }
            if (key != onKey)
            {
                _raylibKey = (delegate* unmanaged<nint, int, int, int, int, void>)key;
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or KeyNotFoundException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            EngineLog.LogWarning($"Quick clicks and key taps inside one frame may be missed: raylib's window events cannot be queued here ({e.Message}).");
            return false;
        }
    }

    /// <summary>The edges since the last call, oldest first.</summary>
    public static KeyEdge[] Take()
    {
        if (_queue.Count == 0)
        {
            return [];
        }
        var edges = _queue.ToArray();
        _queue.Clear();
        return edges;
    }

    /// <summary>The GLFW functions used here, at their addresses in the loaded raylib library.</summary>
    private static Dictionary<string, nint> Locate()
    {
        var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, "InitWindow");
        if (dladdr(anchor, out var info) == 0 || info.FileName == 0)
        {
            throw new InvalidOperationException("the raylib library's file is not known");
        }
        var path = Marshal.PtrToStringUTF8(info.FileName) ?? throw new InvalidOperationException("the raylib library's file is not known");
        using var stream = File.OpenRead(path);
        if (stream.Length > MaxLibrarySize)
        {
            throw new InvalidDataException($"{path} is larger than a raylib library can be");
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        string[] names = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];
        var symbols = ElfSymbols.Find(bytes, names);
        // The loaded library must be the file read: its exported InitWindow sits where the table says.
        var loadBase = anchor - (nint)symbols["InitWindow"];
        return names.ToDictionary(n => n, n => loadBase + (nint)symbols[n]);
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action is GlfwPress or GlfwRelease && RaylibKeys.FromMouse((MouseButton)button) is { } key)
        {
            _queue.Add(new KeyEdge(key, action == GlfwPress));
        }
        _raylibMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // GLFW's key codes are raylib's.
        if (action is GlfwPress or GlfwRelease && RaylibKeys.FromKeyboard((KeyboardKey)key) is { } code)
        {
            _queue.Add(new KeyEdge(code, action == GlfwPress));
        }
        _raylibKey(window, key, scancode, action, mods);
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
