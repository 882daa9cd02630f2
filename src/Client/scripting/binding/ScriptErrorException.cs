namespace Ostrand.Binding;

/// <summary>
/// Raised by host functions called from Lua to report a script mistake (a wrong argument, an
/// unknown name): the host turns it into a Lua error with this message.
/// </summary>
public sealed class ScriptErrorException : Exception
{
    public ScriptErrorException()
    {
    }

    public ScriptErrorException(string message)
        : base(message)
    {
    }

    public ScriptErrorException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
