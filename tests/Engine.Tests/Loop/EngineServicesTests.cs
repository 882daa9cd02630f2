/*
 * Tests the per-run service container and engine state that must not pass from one run to the
 * next. Services is read through the current engine, so after NextRun it means the new run's
 * container. Small service classes write their names to a list when disposed, which makes the
 * order of disposal visible. One test starts threads that compete for the same service.
 */
using Engine.CanvasUI;
using Engine.Diagnostics;
using Engine.Loop;

namespace Engine.Tests.Loop;

public sealed class EngineServicesTests : IDisposable
{
    /// <summary>Per state: what the first run leaves (and reads back), and how to read it.</summary>
    private static readonly Dictionary<string, (Func<object?> Leave, Func<object?> Observe)> _engineState = new()
    {
        ["developer console shown"] = (() => DeveloperConsole.visible = true, () => DeveloperConsole.visible),
        ["default graphic material"] = (() => Graphic.defaultGraphicMaterial, () => Graphic.defaultGraphicMaterial),
    };

    /// <summary>
    /// Not readonly, because NextRun replaces it. Dispose then ends whichever engine is current.
    /// </summary>
    private TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private EngineServices Services => _engine.Loop.Services;

    [Fact]
    public void A_service_is_made_once_per_run_and_the_next_run_starts_without_it()
    {
        var made = 0;
        var first = Services.GetOrAdd(() => new Note($"made {++made}"));
        Assert.Same(first, Services.GetOrAdd(() => new Note("again")));
        Assert.Same(first, Services.Get<Note>());
        Assert.True(Services.TryGet(out Note? found));
        Assert.Same(first, found);
        Assert.Same(Services, EngineLoop.Current.Services);

        NextRun();

        Assert.False(Services.TryGet(out Note? _));
        Assert.Throws<InvalidOperationException>(() => Services.Get<Note>());
        // The counter is shared by both runs, so "made 2" shows that the factory ran once in the
        // first run and once more in this one.
        Assert.Equal("made 2", Services.GetOrAdd(() => new Note($"made {++made}")).Text);
    }

    public static TheoryData<string> RunEnds => ["the engine is disposed", "the next engine is created"];

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void When_the_run_ends_its_disposable_services_are_disposed_last_added_first_while_the_rest_stay_reachable(string end)
    {
        var disposed = new List<string>();
        using var log = new LogCapture();
        // Kept in a local because Services would point at the new container once the next run has
        // started.
        var ending = Services;
        ending.GetOrAdd(() => new Disposable("first", disposed));
        // Made while the outer one is made, so added before it: it outlives the one that uses it.
        ending.GetOrAdd(() => new Outer(ending.GetOrAdd(() => new Dependency("inner", disposed)), disposed, () => ending.Get<Note>().Text));
        // Added after the disposable ones, so it is disposed first. The full list below shows that
        // its exception does not keep the others from being disposed.
        ending.GetOrAdd(() => new Failing());
        // Outer looks this service up while being disposed, although it was added later than
        // Outer. Plain services must thus stay reachable until the disposals are over.
        ending.GetOrAdd(() => new Note("a later plain service"));

        if (end == "the engine is disposed")
        {
            _engine.Dispose();
        }
        else
        {
            NextRun();
        }

        // In the next-engine case the old engine has been disposed as well by now, so the list
        // also shows that no service is disposed twice.
        Assert.Equal(["outer, which saw a later plain service and inner", "inner", "first"], disposed);
        Assert.Contains(log.Messages(LogType.Exception), m => m.Contains("cannot end", StringComparison.Ordinal));
        Assert.False(ending.TryGet(out Note? _));
        Assert.Throws<ObjectDisposedException>(() => ending.GetOrAdd(() => new Note("late")));
        Assert.False(ending.Remove(new Note("late")));
    }

    [Fact]
    public void Removing_forgets_only_the_held_service_and_does_not_dispose_it()
    {
        var disposed = new List<string>();
        var held = Services.GetOrAdd(() => new Disposable("held", disposed));

        // Same type but another instance: removal compares the object itself, so the held one
        // stays.
        Assert.False(Services.Remove(new Disposable("other", disposed)));
        Assert.Same(held, Services.Get<Disposable>());
        Assert.True(Services.Remove(held));
        Assert.False(Services.TryGet(out Disposable? _));
        var next = Services.GetOrAdd(() => new Disposable("next", disposed));
        _engine.Dispose();

        Assert.NotSame(held, next);
        Assert.Equal(["next"], disposed);
    }

    [Fact]
    public void Threads_that_ask_at_once_all_get_the_one_kept_service_and_the_others_made_are_disposed()
    {
        const int threads = 8;
        for (var round = 0; round < 50; round++)
        {
            var disposed = new List<string>();
            var made = new System.Collections.Concurrent.ConcurrentBag<string>();
            using var together = new Barrier(threads);
            var got = new Disposable?[threads];
            // Several factories may run at once, but one result is kept. Each thread writes only
            // its own slot of the array, and joining the threads makes the slots readable here.
            var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
            {
                together.SignalAndWait(TimeSpan.FromSeconds(10));
                got[i] = Services.GetOrAdd(() =>
                {
                    made.Add("made by " + i);
                    return new Disposable("made by " + i, disposed);
                });
            })).ToList();
            workers.ForEach(t => t.Start());
            workers.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));

            var kept = Services.Get<Disposable>();
            Assert.All(got, g => Assert.Same(kept, g));
            lock (disposed)
            {
                // Which thread wins is open, so the test compares sets of names in sorted order:
                // everything made, less the kept one, must have been disposed.
                Assert.Equal(made.Where(m => m != kept.Name).Order(), disposed.Order());
            }
            // Empties the container for the next round. Otherwise later rounds would get this
            // object back and no factory would run.
            Assert.True(Services.Remove(kept));
        }
    }

    public static TheoryData<string> EngineState => [.. _engineState.Keys];

    [Theory]
    [MemberData(nameof(EngineState))]
    public void What_one_run_leaves_in_the_engine_is_not_in_the_next(string state)
    {
        var (leave, observe) = _engineState[state];
        var left = leave();
        // Shows that the state really holds within the run. Without this the final check could
        // pass for a state that was never kept.
        Assert.Equal(left, observe());

        NextRun();

        Assert.NotEqual(left, observe());
    }

    /// <summary>Starts the next run the way a host does, by creating the next engine, then cleans up after the first.</summary>
    private void NextRun()
    {
        var first = _engine;
        _engine = new TestEngine();
        first.Dispose();
    }

    private sealed record Note(string Text);

    private class Disposable(string name, List<string> disposed) : IDisposable
    {
        public string Name => name;

        public void Dispose()
        {
            lock (disposed)
            {
                disposed.Add(name);
            }
        }
    }

    /// <summary>
    /// A type of its own, so that it can be held beside the plain Disposable named "first".
    /// </summary>
    private sealed class Dependency(string name, List<string> disposed) : Disposable(name, disposed);

    /// <summary>
    /// The lookup runs during disposal and not on creation, so the message shows what could still
    /// be reached at that moment.
    /// </summary>
    private sealed class Outer(Dependency inner, List<string> disposed, Func<string> lookUp) : IDisposable
    {
        public void Dispose() => disposed.Add($"outer, which saw {lookUp()} and {inner.Name}");
    }

    private sealed class Failing : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("cannot end");
    }
}
