/*
 * Tests the shared life cycle of resource loaders through ProbeLoader, whose result the test
 * supplies in the request or later with Finish, and which counts its starts and disposals. Get
 * hands out one loader per type and url and adds a reference, and Release takes one away. At zero
 * the loader is parked in UnUsesLoaders, where a new request can revive it until a sweep disposes
 * it. Sweeps come from the frame callback at an interval or from ImmediatelyGcCollect, which the
 * tests call to avoid waiting.
 */
using Engine.Diagnostics;
using Mirel;
using Probe = Client.Tests.Resource.ProbeLoader.First;

namespace Client.Tests.Resource;

public sealed class AbstractResourceLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);
    private readonly List<(bool Ok, object? Result)> _calls = [];

    public void Dispose()
    {
        // The log level is static and one test changes it, so it is put back for the tests that
        // follow.
        Log.LogLevel = LogLevel.Info;
        _engine.Dispose();
    }

    [Fact]
    public void Requests_share_a_loader_per_type_and_url_and_the_last_release_parks_it_until_the_sweep()
    {
        // The first frame sweeps at once whatever the interval. Stepping here uses that sweep up,
        // so the ten frames further down leave the parked loader alone.
        _engine.Step();
        var first = ProbeLoader.Get<Probe>("a", finishWith: "A");
        var second = ProbeLoader.Get<Probe>("a");
        Assert.Same(first, second);
        Assert.NotSame(first, ProbeLoader.Get<Probe>("b"));
        Assert.NotSame(first, ProbeLoader.Get<ProbeLoader.Second>("a"));
        Assert.Equal(2, first.RefCount);
        Assert.Equal(1, first.Inits);

        // Two requests made two references. The first release leaves one, and only the second
        // marks the loader for disposal.
        first.Release();
        Assert.False(first.IsReadyDisposed);
        first.Release();
        Assert.True(first.IsReadyDisposed);
        // A parked loader does not count as successful, although it still holds its result.
        Assert.False(first.IsSuccess);
        Assert.True(AbstractResourceLoader.UnUsesLoaders.ContainsKey(first));

        _engine.Step(10);
        Assert.Equal(0, first.Disposes);
        AbstractResourceLoader.ImmediatelyGcCollect();

        Assert.Equal(1, first.Disposes);
        Assert.False(AbstractResourceLoader.UnUsesLoaders.ContainsKey(first));
        // Disposal took the loader out of the lookup, so the same url now starts a new one.
        Assert.NotSame(first, ProbeLoader.Get<Probe>("a"));
    }

    [Fact]
    public void A_parked_loader_asked_for_again_before_the_sweep_is_revived_with_its_result()
    {
        var loader = ProbeLoader.Get<Probe>("a", finishWith: "A");
        loader.Release();

        // Sync mode makes the callback run before Get returns, so the kept result can be checked
        // without a frame.
        var again = ProbeLoader.Get<Probe>("a", (ok, r) => _calls.Add((ok, r)), LoaderMode.Sync);

        Assert.Same(loader, again);
        Assert.Equal(1, loader.Inits);
        Assert.False(loader.IsReadyDisposed);
        Assert.False(AbstractResourceLoader.UnUsesLoaders.ContainsKey(loader));
        Assert.True(loader.IsSuccess);
        Assert.Equal([(true, (object?)"A")], _calls);
        // The revived loader is no longer parked, so this sweep must pass it by.
        AbstractResourceLoader.ImmediatelyGcCollect();
        Assert.Equal(0, loader.Disposes);
    }

    [Fact]
    public void The_frame_callback_sweeps_first_at_once_and_then_once_per_interval()
    {
        var early = ProbeLoader.Get<Probe>("early", finishWith: "x");
        early.Release();
        _engine.Step();
        // Disposed in the very first frame, since the first sweep does not wait for the interval.
        Assert.Equal(1, early.Disposes);

        var late = ProbeLoader.Get<Probe>("late", finishWith: "x");
        late.Release();
        // Twenty frames of 0.2 seconds make 4 seconds, short of the 5 second interval. Six more
        // bring it to 5.2 and set off the sweep.
        _engine.Engine.Step(20, 0.2);
        Assert.Equal(0, late.Disposes);
        _engine.Engine.Step(6, 0.2);
        Assert.Equal(1, late.Disposes);
        Assert.Equal(5f, AbstractResourceLoader.GcIntervalTime);
    }

    [Fact]
    public void A_callback_added_to_a_completed_asynchronous_loader_runs_a_frame_later_and_to_a_synchronous_one_at_once()
    {
        var loader = ProbeLoader.Get<Probe>("async", finishWith: "A");
        loader.AddCallback((ok, r) => _calls.Add((ok, r)));
        // The result is already there, but an asynchronous loader puts the callback off so that it
        // does not run inside AddCallback.
        Assert.Empty(_calls);
        _engine.Step();
        Assert.Equal([(true, (object?)"A")], _calls);

        _calls.Clear();
        ProbeLoader.Get<Probe>("sync", (ok, r) => _calls.Add((ok, r)), LoaderMode.Sync, finishWith: "S");
        Assert.Equal([(true, (object?)"S")], _calls);
    }

    [Fact]
    public void A_completed_loader_without_a_result_warns_and_calls_back_with_failure()
    {
        var loader = ProbeLoader.Get<Probe>("none", mode: LoaderMode.Sync);
        // Completes the loader with nothing, which counts as an error and not as still loading.
        loader.Finish(null);
        using var log = new LogCapture();

        loader.AddCallback((ok, r) => _calls.Add((ok, r)));

        Assert.True(loader.IsError);
        Assert.Equal([(false, (object?)null)], _calls);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("Null ResultAsset none", StringComparison.Ordinal));
    }

    [Fact]
    public void Callbacks_added_while_loading_run_in_order_when_the_load_ends_whatever_the_latest_mode()
    {
        var loader = ProbeLoader.Get<Probe>("a", (ok, r) => _calls.Add((ok, "first")));
        // Joins the load that is already running. The mode changes to synchronous, but that cannot
        // finish the load, so the loader stays incomplete and both callbacks wait.
        var synchronous = ProbeLoader.Get<Probe>("a", (ok, r) => _calls.Add((ok, "second")), LoaderMode.Sync);

        Assert.Same(loader, synchronous);
        Assert.False(synchronous.IsCompleted);
        Assert.False(synchronous.IsAsync());
        Assert.Empty(_calls);

        // Finish runs the waiting callbacks itself, in the order they were added and without a
        // frame.
        loader.Finish("A");

        Assert.Equal([(true, (object?)"first"), (true, "second")], _calls);
        Assert.Equal(1f, loader.Progress);
        Assert.True(loader.FinishUsedTime >= 0f);
    }

    [Fact]
    public void A_forced_loader_is_private_and_its_disposal_warns_of_no_missing_url()
    {
        var shared = ProbeLoader.Get<Probe>("a", finishWith: "A");
        var forced = ProbeLoader.Get<Probe>("a", forceNew: true, finishWith: "B");
        var another = ProbeLoader.Get<Probe>("a", forceNew: true, finishWith: "C");
        Assert.NotSame(shared, forced);
        Assert.NotSame(forced, another);
        Assert.True(forced.IsForceNew);
        // A plain request still finds the shared loader, so the forced ones did not replace it in
        // the lookup.
        Assert.Same(shared, ProbeLoader.Get<Probe>("a"));

        using var log = new LogCapture();
        forced.Release();
        AbstractResourceLoader.ImmediatelyGcCollect();

        Assert.Equal(1, forced.Disposes);
        Assert.Equal(0, shared.Disposes);
        // A forced loader is not in the lookup, so its disposal must not search for its url there
        // and complain that it is missing.
        Assert.DoesNotContain(log.Messages(LogType.Warning), m => m.Contains("No Url", StringComparison.Ordinal));
    }

    [Fact]
    public void Release_now_disposes_the_last_reference_before_it_returns()
    {
        var loader = ProbeLoader.Get<Probe>("a", finishWith: "A");
        // With true the last release skips the parking and disposes at once, so no sweep is
        // needed.
        loader.Release(true);
        Assert.Equal(1, loader.Disposes);
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
    }

    [Fact]
    public void A_loader_swept_before_its_load_ended_reports_failure_then_frees_the_late_result()
    {
        Log.LogLevel = LogLevel.Trace;
        var loader = ProbeLoader.Get<Probe>("slow", (ok, r) => _calls.Add((ok, r)));
        loader.Release();
        AbstractResourceLoader.ImmediatelyGcCollect();
        // The load is still running, so the sweep only marks the loader and the disposal waits for
        // Finish.
        Assert.Equal(0, loader.Disposes);
        using var log = new LogCapture();

        // The late result is not passed on: the callback gets failure and null, and the loader is
        // disposed within this call.
        loader.Finish("late");

        Assert.Equal([(false, (object?)null)], _calls);
        Assert.True(loader.IsError);
        Assert.Equal(1, loader.Disposes);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("[BaseResourceLoader:OnFinish]时，准备Disposed slow", StringComparison.Ordinal));
    }

    [Fact]
    public void Force_dispose_frees_at_once_and_warns_when_others_still_hold_the_loader()
    {
        var loader = ProbeLoader.Get<Probe>("a", finishWith: "A");
        // A second reference, so that the forced disposal takes the loader from a holder and has
        // something to warn about.
        ProbeLoader.Get<Probe>("a");
        using var log = new LogCapture();

        loader.ForceDispose();

        Assert.Equal(1, loader.Disposes);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("[ForceDisose]", StringComparison.Ordinal));
        // The disposed loader has left the lookup even though its references were not given back.
        Assert.NotSame(loader, ProbeLoader.Get<Probe>("a"));
    }

    [Fact]
    public void A_parked_loader_forced_and_then_swept_is_disposed_once()
    {
        var loader = ProbeLoader.Get<Probe>("a", finishWith: "A");
        var disposeEvents = 0;
        loader.DisposeEvent.Add(() => disposeEvents++);
        loader.Release();
        // Disposes the loader while it is still parked, so the sweep below must not dispose it or
        // look up its url a second time.
        loader.ForceDispose();
        using var log = new LogCapture();

        AbstractResourceLoader.ImmediatelyGcCollect();

        Assert.Equal((1, 1), (disposeEvents, loader.Disposes));
        Assert.DoesNotContain(log.Messages(LogType.Warning), m => m.Contains("No Url", StringComparison.Ordinal));
    }

    [Fact]
    public void Unbalanced_releases_are_reported_and_the_count_is_repaired()
    {
        var loader = ProbeLoader.Get<Probe>("a", finishWith: "A");
        loader.Release();
        using var log = new LogCapture();

        // One release too many takes the count below zero. It is set back to 0, and the mistake is
        // logged as a warning and two errors instead of thrown.
        loader.Release();

        Assert.Equal(0, loader.RefCount);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("Too many dipose! a, Count: 0", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("RefCount< 0", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("UnUsesLoader exists", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_url_is_reported_and_a_loader_whose_start_raises_is_not_kept()
    {
        using var log = new LogCapture();
        // An empty url is only logged, and the request still goes through without an exception.
        ProbeLoader.Get<Probe>(string.Empty, finishWith: "x");
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains(":AutoNew]url为空", StringComparison.Ordinal));

        Assert.Throws<InvalidOperationException>(() => ProbeLoader.Get<Probe>("bad", finishWith: ProbeLoader.Raise));
        // Would return the half-started loader if the failed request had left it in the lookup.
        // One start and one reference show that it is new.
        var retried = ProbeLoader.Get<Probe>("bad", finishWith: "ok");
        Assert.Equal(1, retried.Inits);
        Assert.Equal(1, retried.RefCount);
    }

    [Fact]
    public void A_disposal_that_raises_is_logged_and_the_sweep_goes_on()
    {
        var failing = ProbeLoader.Get<Probe>("failing", finishWith: ProbeLoader.RaiseOnDispose);
        var fine = ProbeLoader.Get<Probe>("fine", finishWith: "x");
        failing.Release();
        fine.Release();
        using var log = new LogCapture();

        // The exception from the first disposal is caught and logged inside the sweep, so the
        // second loader still gets its turn.
        AbstractResourceLoader.ImmediatelyGcCollect();

        Assert.Equal(1, failing.Disposes);
        Assert.Equal(1, fine.Disposes);
        // The failing loader is removed as well, so a later sweep does not try it again.
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Exception: the resource cannot be freed", StringComparison.Ordinal));
    }

    [Fact]
    public void Desc_reports_every_change()
    {
        var loader = ProbeLoader.Get<Probe>("a");
        var seen = new List<string>();
        loader.SetDescEvent.Add(seen.Add);
        loader.Desc = "1K";
        Assert.Equal(["1K"], seen);
        Assert.Equal("1K", loader.Desc);
    }
}
