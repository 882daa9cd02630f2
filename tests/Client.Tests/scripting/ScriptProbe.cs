using System.Reflection;
using Engine.Core;

namespace Client.Tests.Scripting;

/// <summary>A host type registered for the tests' scripts, with members that hand out what scripts must not hold.</summary>
#pragma warning disable CA1822 // Instance members on purpose: scripts reach them through an object.
public sealed class ScriptProbe
{
    public delegate int Callback(int value);

    public int Calls { get; private set; }

    public Type Kind => typeof(string);

    public Action Notify { get; set; } = () => { };

    public static ScriptProbe Create() => new();

    public int Add(int a, int b)
    {
        Calls++;
        return a + b;
    }

    public Assembly Library() => typeof(ScriptProbe).Assembly;

    public object Anything(object value) => value;

    public static void Fail() => throw new InvalidOperationException("probe failure");

    /// <summary>Collects garbage from inside a host call: the runtime walks this thread's frames.</summary>
    public static int Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.CollectionCount(0);
    }

    public int Apply(Callback callback, int value) => callback(value);
}
#pragma warning restore CA1822

/// <summary>A component that hosts fibers started from scripts.</summary>
public sealed class FiberHost : Behaviour;
