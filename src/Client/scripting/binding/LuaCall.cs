
namespace Ostrand.Binding;

/// <summary>
/// One raw call of a Lua function from the host: arguments pushed straight onto the stack, a
/// protected call with the traceback handler, the stack restored afterwards. An error is logged
/// through the framework log with its traceback and the call reports false.
/// </summary>
public ref struct LuaCall
{
    private const int ReservedSlots = 16;

    private readonly LuaHost _host;
    private readonly KeraLua.Lua _state;
    private readonly int _handler;
    private int _count;

    internal LuaCall(LuaHost host, LuaFunctionRef function)
    {
        _host = host;
        _state = host.State;
        _state.CheckStack(ReservedSlots + 2);
        _handler = _state.GetTop() + 1;
        host.PushHandler(_state);
        function.Push(_state);
    }

    public void Push(bool value)
    {
        Reserve();
        _state.PushBoolean(value);
    }

    public void Push(long value)
    {
        Reserve();
        _state.PushInteger(value);
    }

    public void Push(double value)
    {
        Reserve();
        _state.PushNumber(value);
    }

    public void Push(string? value)
    {
        Reserve();
        if (value is null)
        {
            _state.PushNil();
        }
        else
        {
            LuaApi.PushText(_state, value);
        }
    }

    /// <summary>Raw bytes as a Lua string (network bodies, encoded messages).</summary>
    public void Push(ReadOnlySpan<byte> bytes)
    {
        Reserve();
        LuaApi.PushBytes(_state, bytes);
    }

    /// <summary>A table or function the host holds (nil when it is dead).</summary>
    public void Push(LuaRef? value)
    {
        Reserve();
        if (value is { IsAlive: true } && value.Host == _host)
        {
            value.Push(_state);
        }
        else
        {
            _state.PushNil();
        }
    }

    /// <summary>Any value through NLua's conversion (host objects become userdata).</summary>
    public void PushObject(object? value)
    {
        Reserve();
        _host.PushObject(_state, value);
    }

    public readonly bool Invoke() => _host.FinishCall(_handler, _count, wantResult: false, out _);

    /// <summary>Invokes and converts the first result through NLua (null when there is none).</summary>
    public readonly bool Invoke(out object? result) => _host.FinishCall(_handler, _count, wantResult: true, out result);

    /// <summary>Invokes and takes the first result's bytes when it is a string (null otherwise).</summary>
    public readonly bool InvokeBytes(out byte[]? result) => _host.FinishCallForBytes(_handler, _count, out result);

    private void Reserve()
    {
        if (++_count > ReservedSlots)
        {
            _state.CheckStack(1);
        }
    }
}
