using Mirel;

namespace Client.Tests.Sdk;

/// <summary>A Java class standing in for a vendor's: "getInstance" hands out one object that records its calls and runs the test's answer.</summary>
internal sealed class ScriptedJavaClass : IJavaClass, IJavaObject
{
    private readonly bool _hasInstance;

    public ScriptedJavaClass(bool hasInstance = true) => _hasInstance = hasInstance;

    public List<(string Method, object?[] Args)> Calls { get; } = [];

    public Func<string, object?[], object?>? Answer { get; set; }

    public object? CallStatic(string methodName, params object?[] args)
    {
        if (methodName == "getInstance")
        {
            return _hasInstance ? this : null;
        }
        return Call(methodName, args);
    }

    public object? Call(string methodName, params object?[] args)
    {
        Calls.Add((methodName, args));
        return Answer?.Invoke(methodName, args);
    }
}
