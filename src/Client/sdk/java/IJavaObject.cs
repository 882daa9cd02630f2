namespace Mirel;

/// <summary>An object of the app's Java side: instance methods called by name with their arguments in order. Main thread.</summary>
public interface IJavaObject
{
    /// <summary>The method's result, or null for a method without one; raises when the object has no such method.</summary>
    object? Call(string methodName, params object?[] args);
}
