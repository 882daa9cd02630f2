using Engine.Loop;
using Mirel.NativeSide;

namespace Mirel;

/// <summary>
/// The Java classes the bridges look up by name. On the desktop these are the client's own
/// native side (<see cref="DesktopNativeSide"/>): the voice messaging service and the host calls.
/// A host (an Android build, a test) replaces an entry with <see cref="Register"/>. The table
/// belongs to one engine run. Main thread.
/// </summary>
public static class JavaClasses
{
    /// <summary>The class of that name, or null when the app has none.</summary>
    public static IJavaClass? Find(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return Classes().GetValueOrDefault(className);
    }

    /// <summary>Puts <paramref name="javaClass"/> under <paramref name="className"/>, replacing what was there, for the rest of the engine run.</summary>
    public static void Register(string className, IJavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(javaClass);
        Classes()[className] = javaClass;
    }

    private static Dictionary<string, IJavaClass> Classes()
    {
        var classes = EngineLoop.Current.Services.GetOrAdd<RunClasses>().Classes;
        if (classes.Count == 0)
        {
            DesktopNativeSide.RegisterInto(classes);
        }
        return classes;
    }

    /// <summary>One engine run's classes.</summary>
    private sealed class RunClasses
    {
        public Dictionary<string, IJavaClass> Classes { get; } = [];
    }
}
