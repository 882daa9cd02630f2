namespace Mirel;

/// <summary>Argument checks that raise argument errors naming the argument.</summary>
public static class MGuard
{
    public static void NotEmptyOrNull(string? argumentValue, string argumentName)
    {
        if (string.IsNullOrEmpty(argumentValue))
        {
            throw new ArgumentNullException(argumentName);
        }
    }

    public static void NotNull(object? argumentValue, string argumentName)
    {
        if (argumentValue is null)
        {
            throw new ArgumentNullException(argumentName);
        }
    }

    /// <summary>Raises when the collection is absent or empty.</summary>
    public static void CountGreaterZero<T>(ICollection<T>? argumentValue, string argumentName)
    {
        if (argumentValue is null || argumentValue.Count <= 0)
        {
            throw new ArgumentNullException(argumentName);
        }
    }

    /// <summary>Raises "Argument element can not be Empty or Null." when the collection holds an absent or empty text.</summary>
    public static void ElementNotEmptyOrNull(IEnumerable<string?> argumentValue, string argumentName)
    {
        ArgumentNullException.ThrowIfNull(argumentValue, argumentName);
        if (argumentValue.Any(string.IsNullOrEmpty))
        {
            throw new ArgumentNullException(argumentName, "Argument element can not be Empty or Null.");
        }
    }

    /// <summary>Raises a new <typeparamref name="TException"/> when <paramref name="condition"/> is false.</summary>
    public static void Requires<TException>(bool condition)
        where TException : Exception, new()
    {
        if (!condition)
        {
            throw new TException();
        }
    }
}
