namespace Ostrand.Binding;

/// <summary>A Lua error that reached host code: the error text followed by the Lua traceback.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException()
    {
    }

    public LuaScriptException(string message)
        : base(message)
    {
    }

    public LuaScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
