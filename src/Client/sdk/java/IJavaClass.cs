namespace Mirel;

/// <summary>
/// A class of the app's Java side as the bridges reach it: static methods called by name with
/// their arguments in order. On Android the engine's Java bridge stands behind it; on the desktop
/// the client's own native side (<see cref="JavaClasses"/>). Main thread.
/// </summary>
public interface IJavaClass
{
    /// <summary>The method's result (a text, an <see cref="IJavaObject"/>, or null); raises when the class has no such method.</summary>
    object? CallStatic(string methodName, params object?[] args);
}
