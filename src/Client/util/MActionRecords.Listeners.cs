using System.Collections;
using Engine.Core;
using Engine.Fibers;

namespace Mirel;

public sealed partial class MActionRecords
{
    private readonly Dictionary<string, List<GenSequenceDelegate>> _actionRecordGenerators = [];
    private readonly Dictionary<string, List<WaitCallbackDelegate>> _actionRecordWaitCallback = [];

    /// <summary>A listener that may give a step sequence to run (and wait for) before the next listener; null for none.</summary>
    public delegate IEnumerator? GenSequenceDelegate(Enum type, string? subType, int count);

    /// <summary>A listener that calls <paramref name="next"/> when it is done; the next listener waits until then.</summary>
    public delegate void WaitCallbackDelegate(Enum type, string? subType, int count, Action next);

    public static void AddListener(Enum type, WaitCallbackDelegate waitCallback) => AddListener(type, null, waitCallback);

    public static void AddListener(Enum type, GenSequenceDelegate emGentor) => AddListener(type, null, emGentor);

    /// <summary>Adds a callback listener for the action; an absent one is refused with an error. A listener is held once.</summary>
    public static void AddListener(Enum type, string? subType, WaitCallbackDelegate waitCallback)
    {
        if (waitCallback is null)
        {
            Log.Error("[AddListener]waitCallback Cannnot null!");
            return;
        }
        AddOnce(Required().CallbacksOf(MakeKey(type, subType)), waitCallback);
    }

    /// <summary>Adds a generator listener for the action; an absent one is refused with an error. A listener is held once.</summary>
    public static void AddListener(Enum type, string? subType, GenSequenceDelegate emGentor)
    {
        if (emGentor is null)
        {
            Log.Error("[AddListener]emGentor Cannnot null!");
            return;
        }
        AddOnce(Required().GeneratorsOf(MakeKey(type, subType)), emGentor);
    }

    public static void UnBind(Enum type, string? subType, WaitCallbackDelegate waitCallback) =>
        Required().CallbacksOf(MakeKey(type, subType)).Remove(waitCallback);

    public static void UnBind(Enum type, string? subType, GenSequenceDelegate emGentor) =>
        Required().GeneratorsOf(MakeKey(type, subType)).Remove(emGentor);

    /// <summary>Listeners of both kinds for the action.</summary>
    public static int GetDelegateCount(Enum type, string? subType)
    {
        var records = Required();
        var key = MakeKey(type, subType);
        return records.GeneratorsOf(key).Count + records.CallbacksOf(key).Count;
    }

    /// <summary>
    /// Runs one callback listener as a fiber on the module host (<see cref="AppEngine.EngineInstance"/>):
    /// calls it at once, then waits, a frame at a time, until it has called its continuation.
    /// </summary>
    public static Fiber WaitCallback(Enum type, string? subType, int count, WaitCallbackDelegate func)
    {
        ArgumentNullException.ThrowIfNull(func);
        var host = AppEngine.EngineInstance;
        Debuger.Assert(!host.IsNull(), "The action records need the module host AppEngine.EngineInstance");
        return host!.StartFiber(WaitCallbackSteps(type, subType, count, func));
    }

    private static void AddOnce<T>(List<T> listeners, T listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    private static IEnumerator WaitCallbackSteps(Enum type, string? subType, int count, WaitCallbackDelegate func)
    {
        var done = false;
        func(type, subType, count, () => done = true);
        while (!done)
        {
            yield return null;
        }
    }

    private List<GenSequenceDelegate> GeneratorsOf(string key) => SetOf(_actionRecordGenerators, key);

    private List<WaitCallbackDelegate> CallbacksOf(string key) => SetOf(_actionRecordWaitCallback, key);

    private static List<T> SetOf<T>(Dictionary<string, List<T>> sets, string key)
    {
        if (!sets.TryGetValue(key, out var set))
        {
            set = [];
            sets.Add(key, set);
        }
        return set;
    }

    /// <summary>Runs the action's listeners in turn on this component: the generators, then the callbacks.</summary>
    private void Trigger(Enum type, string? subType, int count) => StartFiber(TriggerSteps(type, subType, count));

    /// <summary>
    /// Works on copies of the listener sets: of the generators when it starts, of the callbacks
    /// once the generators have run. A callback a generator adds therefore runs in the same
    /// trigger; other changes while a set is being worked through do not change that set.
    /// </summary>
    private IEnumerator TriggerSteps(Enum type, string? subType, int count)
    {
        var key = MakeKey(type, subType);
        foreach (var generator in GeneratorsOf(key).ToArray())
        {
            var sequence = generator(type, subType, count);
            if (sequence is not null)
            {
                yield return StartFiber(sequence);
            }
        }
        foreach (var callback in CallbacksOf(key).ToArray())
        {
            yield return WaitCallback(type, subType, count, callback);
        }
    }
}
