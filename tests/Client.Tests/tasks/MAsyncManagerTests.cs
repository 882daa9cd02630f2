/*
 * Tests MAsyncManager, which runs callbacks from other threads on the main thread and keeps a set
 * of the threads it started. Queued callbacks wait for the next engine frame. Threads are asked to
 * stop through a cancellation token, and quitting the engine loop does the same for a thread still
 * running.
 */
using Engine.Diagnostics;
using Engine.Loop;
using Mirel;

namespace Client.Tests.Tasks;

public sealed class MAsyncManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Callbacks_queued_from_other_threads_run_in_order_on_the_main_thread_next_frame()
    {
        var manager = MAsyncManager.Instance!;
        var ran = new List<(int, bool)>();
        var adder = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // A copy per pass, as closures over i would share the one loop variable and could
                // record its final value.
                var n = i;
                manager.AddMainThreadCallback(() => ran.Add((n, MainThread.IsMainThread)));
            }
        });
        adder.Start();
        Assert.True(adder.Join(TimeSpan.FromSeconds(10)));
        Assert.Empty(ran);

        _engine.Step();

        Assert.Equal([(0, true), (1, true), (2, true)], ran);
    }

    [Fact]
    public void A_callback_that_throws_leaves_the_later_ones_for_the_next_frame()
    {
        using var log = new LogCapture();
        var manager = MAsyncManager.Instance!;
        var later = 0;
        manager.AddMainThreadCallback(() => throw new InvalidOperationException("boom"));
        manager.AddMainThreadCallback(() => later++);

        // The exception ends this frame's run of callbacks; the one behind it stays queued and
        // runs in the next frame.
        _engine.Step();
        Assert.Equal(0, later);
        Assert.Single(log.Messages(LogType.Exception));
        _engine.Step();
        Assert.Equal(1, later);
    }

    [Fact]
    public void Stopping_asks_threads_through_their_token_and_reports_those_that_do_not_stop()
    {
        using var log = new LogCapture();
        var manager = MAsyncManager.Instance!;
        // Short, because the stubborn thread uses up the whole wait.
        manager.StopTimeoutMs = 100;
        using var release = new ManualResetEventSlim();
        var polite = manager.StartThread("polite", token => token.WaitHandle.WaitOne(TimeSpan.FromSeconds(20)));
        // This worker ignores its token and waits for release, so it outlives the stop; the
        // manager still drops it from its count.
        var stubborn = manager.StartThread("stubborn", _ => release.Wait(TimeSpan.FromSeconds(20), CancellationToken.None));
        Assert.Equal(2, manager.ThreadCount);

        manager.StopAllThreads();

        Assert.False(polite.IsAlive);
        Assert.True(stubborn.IsAlive);
        Assert.Equal(0, manager.ThreadCount);
        var warning = Assert.Single(log.Messages(LogType.Warning));
        Assert.Contains("Thread 'stubborn' did not stop", warning, StringComparison.Ordinal);
        release.Set();
        Assert.True(stubborn.Join(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_thread_that_ends_leaves_the_set_and_quitting_stops_the_rest()
    {
        var manager = MAsyncManager.Instance!;
        var shortLived = manager.StartThread("short", _ => { });
        Assert.True(shortLived.Join(TimeSpan.FromSeconds(10)));
        // The thread having ended does not mean the set is already updated, so frames are stepped
        // until the count reaches zero.
        _engine.StepUntil(() => manager.ThreadCount == 0, "the ended thread to leave the set");

        var stopped = false;
        // WaitOne returns true when the token is cancelled and false after 20 s, so stopped tells
        // a requested stop from a timeout.
        var worker = manager.StartThread("worker", token => stopped = token.WaitHandle.WaitOne(TimeSpan.FromSeconds(20)));
        _engine.Loop.Quit();

        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.True(stopped);
        Assert.Null(MAsyncManager.Instance);
    }

    [Fact]
    public void The_manager_is_one_kept_object()
    {
        var manager = MAsyncManager.Instance!;
        Assert.Same(manager, MAsyncManager.Instance);
        Assert.Equal(MAsyncManager.ObjectName, manager.SceneObject.Name);
        Assert.Equal("DontDestroyOnLoad", manager.SceneObject.Scene!.Name);
    }
}
