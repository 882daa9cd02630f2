using KeraLua;

namespace Ostrand.Binding;

/// <summary>
/// Runs every armed per-frame Lua update of a state with one host call: the update functions sit
/// in slots of a Lua table and a Lua loop calls them in slot order. An update that raises is logged
/// ("Lua error: …" with its traceback) and the updates after it still run. Main thread only.
/// </summary>
public sealed class LuaUpdateDispatcher
{
    private readonly LuaHost _host;
    private readonly int _slotsRef;
    private readonly int _runRef;
    private readonly int _failedRef;
    private readonly Stack<int> _free = new();
    private int _highest;
    private int _lastFrame = -1;

    internal LuaUpdateDispatcher(LuaHost host, int slotsRef, int runRef, int failedRef)
    {
        _host = host;
        _slotsRef = slotsRef;
        _runRef = runRef;
        _failedRef = failedRef;
    }

    /// <summary>Puts <paramref name="update"/> into a free slot and returns the slot; it runs from the next <see cref="RunFrame"/> on.</summary>
    public int Arm(LuaFunctionRef update)
    {
        ArgumentNullException.ThrowIfNull(update);
        if (!update.IsAlive || update.Host != _host)
        {
            throw new ArgumentException("The update function belongs to another or a closed state.", nameof(update));
        }
        var slot = _free.Count > 0 ? _free.Pop() : ++_highest;
        var state = _host.State;
        state.CheckStack(2);
        state.RawGetInteger(LuaRegistry.Index, _slotsRef);
        update.Push(state);
        state.RawSetInteger(-2, slot);
        state.Pop(1);
        return slot;
    }

    /// <summary>Empties a slot <see cref="Arm"/> returned; nothing happens once the state is closed.</summary>
    public void Disarm(int slot)
    {
        if (_host.IsDisposed || slot < 1 || slot > _highest)
        {
            return;
        }
        var state = _host.State;
        state.CheckStack(2);
        state.RawGetInteger(LuaRegistry.Index, _slotsRef);
        state.PushBoolean(false);
        state.RawSetInteger(-2, slot);
        state.Pop(1);
        _free.Push(slot);
    }

    /// <summary>Runs the armed updates unless they already ran for <paramref name="frame"/>.</summary>
    public void RunFrame(int frame)
    {
        if (frame == _lastFrame || _host.IsDisposed)
        {
            return;
        }
        _lastFrame = frame;
        var from = 1;
        while (from <= _highest && !Run(from))
        {
            from = FailedSlot() + 1;
        }
    }

    private bool Run(int from)
    {
        var state = _host.State;
        state.CheckStack(4);
        var handler = state.GetTop() + 1;
        _host.PushHandler(state);
        state.RawGetInteger(LuaRegistry.Index, _runRef);
        state.PushInteger(from);
        state.PushInteger(_highest);
        return _host.FinishCall(handler, 2, wantResult: false, out _);
    }

    private int FailedSlot()
    {
        var state = _host.State;
        state.CheckStack(2);
        var top = state.GetTop();
        state.RawGetInteger(LuaRegistry.Index, _failedRef);
        state.PCall(0, 1, 0);
        var slot = (int)state.ToInteger(-1);
        state.SetTop(top);
        return slot;
    }
}
