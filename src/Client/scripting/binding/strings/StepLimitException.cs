namespace Ostrand.Binding.Strings;

/// <summary>A pattern match took more steps than its call had left of the instruction budget.</summary>
internal sealed class StepLimitException : Exception
{
    public StepLimitException()
        : base("the match took more steps than the call had left")
    {
    }

    public StepLimitException(string message)
        : base(message)
    {
    }

    public StepLimitException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
