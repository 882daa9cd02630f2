using System.Collections;
using KeraLua;

namespace Ostrand.Binding;

/// <summary>
/// A Lua coroutine run as an engine fiber's step sequence: each step resumes it; what it yields
/// is the step's wait (a host wait object, a nested sequence, a fiber; anything else waits one
/// frame). An error ends the sequence and is logged with the coroutine's traceback, so it never
/// reaches the frame loop. Stopping the fiber releases the coroutine.
/// </summary>
public sealed class LuaCoroutine : IEnumerator, IDisposable
{
    private readonly LuaHost _host;
    private KeraLua.Lua? _thread;
    private int _reference;

    internal LuaCoroutine(LuaHost host, int reference, KeraLua.Lua thread)
    {
        _host = host;
        _reference = reference;
        _thread = thread;
    }

    public object? Current { get; private set; }

    public bool IsFinished => _thread is null;

    public bool MoveNext()
    {
        if (_thread is null || _host.IsDisposed)
        {
            Release();
            return false;
        }
        if (_host.ResumeFromHost(_thread, out var yielded))
        {
            Current = yielded;
            return true;
        }
        Release();
        return false;
    }

    /// <summary>A coroutine cannot be rewound.</summary>
    public void Reset() => throw new NotSupportedException("A Lua coroutine cannot be rewound.");

    public void Dispose() => Release();

    private void Release()
    {
        Current = null;
        _thread = null;
        if (_reference > 0 && !_host.IsDisposed)
        {
            _host.State.Unref(LuaRegistry.Index, _reference);
        }
        _reference = 0;
    }
}
