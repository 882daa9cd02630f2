using KeraLua;

namespace Ostrand.Binding;

/// <summary>
/// A value of a Lua state held by the host through a registry reference. The holder owns it and
/// disposes it; once the state is disposed the reference is dead and its calls do nothing.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private protected LuaRef(LuaHost host, int reference)
    {
        Host = host;
        Reference = reference;
    }

    public LuaHost Host { get; }

    /// <summary>Whether the value can still be reached (not disposed, state still open).</summary>
    public bool IsAlive => Reference > 0 && !Host.IsDisposed;

    internal int Reference { get; private set; }

    /// <summary>Pushes the value onto <paramref name="state"/> (a thread of the same state).</summary>
    internal void Push(KeraLua.Lua state) => state.RawGetInteger(LuaRegistry.Index, Reference);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing && IsAlive)
        {
            Host.State.Unref(LuaRegistry.Index, Reference);
        }
        Reference = 0;
    }
}
