namespace Mirel;

/// <summary>Raised by <see cref="Debuger.Assert(bool)"/> and its overloads after the failure was logged.</summary>
public sealed class AssertionException : Exception
{
    public AssertionException(string message)
        : base(message)
    {
    }

    public AssertionException()
    {
    }

    public AssertionException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
