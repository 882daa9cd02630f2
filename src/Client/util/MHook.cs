using Engine.Loop;

namespace Mirel;

/// <summary>Named hooks of the engine run (kept in its services): each name holds a combined callback over an argument array. Main thread only.</summary>
public static class MHook
{
    private static RunHooks Registered => EngineLoop.Current.Services.GetOrAdd<RunHooks>();

    /// <summary>Adds <paramref name="hookFunc"/> to the callbacks of the hook.</summary>
    public static void AddHook(string hookName, Func<object?[], bool> hookFunc)
    {
        ArgumentNullException.ThrowIfNull(hookName);
        ArgumentNullException.ThrowIfNull(hookFunc);
        Registered[hookName] = Registered.TryGetValue(hookName, out var existing) ? existing + hookFunc : hookFunc;
    }

    /// <summary>Removes the last added occurrence of <paramref name="hookFunc"/>; a hook left without callbacks is forgotten.</summary>
    public static void RemoveHook(string hookName, Func<object?[], bool> hookFunc)
    {
        ArgumentNullException.ThrowIfNull(hookName);
        if (!Registered.TryGetValue(hookName, out var existing))
        {
            return;
        }
        var rest = existing - hookFunc;
        if (rest is null)
        {
            Registered.Remove(hookName);
        }
        else
        {
            Registered[hookName] = rest;
        }
    }

    /// <summary>Calls every callback of the hook in the order added; the result is the last one's, or false for a hook without callbacks.</summary>
    public static bool DoHook(string hookName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(hookName);
        return Registered.TryGetValue(hookName, out var hook) && hook(args);
    }

    private sealed class RunHooks() : Dictionary<string, Func<object?[], bool>>(StringComparer.Ordinal);
}
