/*
 * Tests ThreadTasks, which runs work on worker threads or in a per-frame pass on the main thread
 * and reports results and errors through callbacks. Work added singly reports to its own handlers;
 * work added under a group name has its results gathered by task name and handed over once the
 * group's member count is reached. The tests step frames until a worker's result shows, since
 * thread timing is not fixed, and use events or a barrier where the order in which workers finish
 * matters. A group's name stays taken until the group has finished.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Scenes;
using Frame.Game.Utility;

namespace Client.Tests.Tasks;

public sealed class ThreadTasksTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_runner_lives_on_one_kept_object_and_reuses_a_placed_one()
    {
        // An object with the runner's name exists before the first task is added, so the runner
        // component is put on it rather than on a new object.
        var placed = new SceneObject(ThreadTasks.RunnerObjectName);
        ThreadTasks.EnqueueSyncedMainTask("t", () => { }, null);
        var runner = placed.GetComponent<ThreadTasks>();
        Assert.NotNull(runner);

        SceneManager.BuiltIn.Add(SceneDescription.Parse("""{ "name": "Other" }"""));
        SceneManager.LoadScene("Other");
        _engine.Step();
        ThreadTasks.EnqueueSyncedMainTask("t", () => { }, null);
        // After a scene load the runner on the placed object is still alive and another enqueue
        // finds it, so the object must have been kept across scenes.
        Assert.False(runner.IsNull());
        Assert.Same(runner, SceneObject.Find(ThreadTasks.RunnerObjectName)!.GetComponent<ThreadTasks>());
    }

    [Fact]
    public void A_synchronous_task_runs_on_the_main_thread_in_the_next_pass()
    {
        // The value -1 stands for not yet run. The task is queued before the first frame, so it
        // runs on frame 1; a second run on frame 2 or 3 would overwrite that number and fail the
        // check.
        var ranOnFrame = -1;
        var ranOnMain = false;
        ThreadTasks.EnqueueSyncedMainTask("sync", () => (ranOnFrame, ranOnMain) = (Time.frameCount, MainThread.IsMainThread), null);
        Assert.Equal(-1, ranOnFrame);

        _engine.Step(3);

        Assert.Equal(1, ranOnFrame);
        Assert.True(ranOnMain);
    }

    public static TheoryData<string> FailingForms => ["with result", "without result", "synchronous"];

    [Theory]
    [MemberData(nameof(FailingForms))]
    public void Work_that_throws_reaches_OnError_on_the_main_thread_only(string form)
    {
        var failure = new InvalidOperationException("boom");
        Exception? reported = null;
        var reportedOnMain = false;
        var completed = false;
        void OnError(Exception e) => (reported, reportedOnMain) = (e, MainThread.IsMainThread);
        switch (form)
        {
            case "with result":
                ThreadTasks.EnqueueAsyncMainTask("t", () => throw failure, _ => completed = true, OnError);
                break;
            case "without result":
                ThreadTasks.EnqueueAsyncTask("t", () => throw failure, OnError);
                break;
            default:
                ThreadTasks.EnqueueSyncedMainTask("t", () => throw failure, OnError);
                break;
        }

        _engine.StepUntil(() => reported is not null, "OnError");
        // Two more frames give a wrongly reported completion time to show up before completed is
        // checked.
        _engine.Step(2);

        Assert.Same(failure, reported);
        Assert.True(reportedOnMain);
        Assert.False(completed);
    }

    [Fact]
    public void A_threaded_result_reaches_OnComplete_on_the_main_thread()
    {
        byte[]? result = null;
        var workOnMain = true;
        var reportedOnMain = false;
        ThreadTasks.EnqueueAsyncMainTask(
            "t",
            () =>
            {
                workOnMain = MainThread.IsMainThread;
                return [1, 2, 3];
            },
            r => (result, reportedOnMain) = (r, MainThread.IsMainThread),
            null);

        _engine.StepUntil(() => result is not null, "OnComplete");

        Assert.Equal(new byte[] { 1, 2, 3 }, result);
        Assert.False(workOnMain);
        Assert.True(reportedOnMain);
    }

    [Fact]
    public void Tasks_added_from_inside_OnComplete_are_reported_on_later_frames()
    {
        var firstFrame = -1;
        var syncFrame = -1;
        var threadedFrame = -1;
        var fromWorkerFrame = -1;
        ThreadTasks.EnqueueAsyncMainTask(
            "first",
            () => [],
            _ =>
            {
                firstFrame = Time.frameCount;
                // The pass is running at this moment, so the synchronous task waits for the next
                // one: added on frame n, it runs on frame n + 1.
                ThreadTasks.EnqueueSyncedMainTask("sync", () => syncFrame = Time.frameCount, null);
                ThreadTasks.EnqueueAsyncMainTask("threaded", () => [], _ => threadedFrame = Time.frameCount, null);
                // Another thread adding while the pass holds the list falls back to the queue instead of blocking.
                var adder = Task.Run(() => ThreadTasks.EnqueueAsyncMainTask("from worker", () => [], _ => fromWorkerFrame = Time.frameCount, null));
                // The main thread blocks here inside the callback, so an enqueue that waited for
                // the pass to end could not return, and this would fail after ten seconds.
                Assert.True(adder.Wait(TimeSpan.FromSeconds(10)));
            },
            null);

        _engine.StepUntil(() => threadedFrame > 0 && fromWorkerFrame > 0 && syncFrame > 0, "the tasks added by OnComplete");

        Assert.Equal(firstFrame + 1, syncFrame);
        Assert.True(threadedFrame > firstFrame);
        Assert.True(fromWorkerFrame > firstFrame);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_pass_goes_on()
    {
        using var log = new LogCapture();
        var second = false;
        // The work's exception goes to the error handler, which throws in turn; the log shows the
        // handler's exception, and the next task still runs in the same pass.
        ThreadTasks.EnqueueSyncedMainTask("bad", () => throw new InvalidOperationException("work"), _ => throw new InvalidOperationException("handler"));
        ThreadTasks.EnqueueSyncedMainTask("good", () => second = true, null);

        _engine.Step();

        Assert.True(second);
        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.StartsWith("Thread 'bad' failed to process onError properly. System.InvalidOperationException - handler:\nSTACK:\n", error, StringComparison.Ordinal);
        Assert.EndsWith("\nEND STACK", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(8, false)]
    [InlineData(8, true)]
    public void A_group_whose_members_finish_at_the_same_moment_completes_once_with_every_result(int members, bool async)
    {
        var names = Enumerable.Range(0, members).Select(i => "m" + i).ToArray();
        // Repeated because a clash between members finishing together depends on timing and may
        // not occur in a single round.
        for (var round = 0; round < 300; round++)
        {
            var calls = 0;
            var callbackOnMain = false;
            Dictionary<string, object?>? results = null;
            var name = "group" + round;
            ThreadTasks.CreateGroup(name, members, async, r =>
            {
                results = new Dictionary<string, object?>(r);
                callbackOnMain = MainThread.IsMainThread;
                // Counted last, after the other values are written, since an async group's
                // callback runs off the main thread: once the test reads a count above zero, the
                // results are there to see.
                Interlocked.Increment(ref calls);
            });
            using var together = new Barrier(members);
            foreach (var member in names)
            {
                ThreadTasks.EnqueueAsyncMainTask(member, name, () =>
                {
                    // No member gets past the barrier until all of them have arrived, so they
                    // finish at nearly the same moment.
                    Assert.True(together.SignalAndWait(TimeSpan.FromSeconds(10)));
                    return System.Text.Encoding.ASCII.GetBytes(member);
                }, null);
            }

            _engine.StepUntil(() => Volatile.Read(ref calls) > 0, "the group callback");
            // TryCreate succeeds once the finished group has given up its name, and thereby
            // registers a new group under it that gets no tasks; the round number in the name
            // keeps the next round clear of it.
            _engine.StepUntil(() => TryCreate(name), "the group to be unregistered");
            _engine.Step(2);

            Assert.Equal(1, Volatile.Read(ref calls));
            Assert.Equal(!async, callbackOnMain);
            Assert.Equal(names, results!.Keys.Order());
            Assert.All(results, r => Assert.Equal(r.Key, System.Text.Encoding.ASCII.GetString(Assert.IsType<byte[]>(r.Value))));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_group_of_no_members_completes_with_empty_results_and_frees_its_name(bool async)
    {
        Dictionary<string, object?>? results = null;
        // The callback may run on another thread, hence the volatile write and the matching read
        // in the wait below.
        ThreadTasks.CreateGroup("none", 0, async, r => Volatile.Write(ref results, r));

        _engine.StepUntil(() => Volatile.Read(ref results) is not null, "the group callback");
        _engine.StepUntil(() => TryCreate("none"), "the group to be unregistered");

        Assert.Empty(results!);
        Assert.Throws<ArgumentOutOfRangeException>(() => ThreadTasks.CreateGroup("negative", -1, async, null));
    }

    [Fact]
    public void Of_two_members_with_one_name_the_later_added_wins_even_when_it_finishes_first()
    {
        Dictionary<string, object?>? results = null;
        using var laterDone = new ManualResetEventSlim();
        var group = ThreadTasks.CreateGroup("same", 2, false, r => results = r);
        ThreadTasks.EnqueueAsyncMainTask("x", "same", () =>
        {
            // The first member cannot return before the second has set the event, so the value
            // kept is decided by the order of adding and not by the order of finishing.
            Assert.True(laterDone.Wait(TimeSpan.FromSeconds(10)));
            return [1];
        }, null);
        ThreadTasks.EnqueueAsyncMainTask("x", "same", () =>
        {
            laterDone.Set();
            return [2];
        }, null);

        _engine.StepUntil(() => results is not null, "the group callback");

        Assert.Equal(new byte[] { 2 }, Assert.Single(results!).Value);
        Assert.Equal([0, 1], group.TaskRunners.Select(t => t.PositionInGroup));
    }

    [Fact]
    public void A_failed_member_leaves_an_empty_result_and_the_group_still_completes()
    {
        Dictionary<string, object?>? results = null;
        ThreadTasks.CreateGroup("partly", 2, false, r => results = r);
        ThreadTasks.EnqueueAsyncMainTask("ok", "partly", () => [7], null);
        ThreadTasks.EnqueueAsyncMainTask("failed", "partly", () => throw new InvalidOperationException(), null);

        _engine.StepUntil(() => results is not null, "the group callback");

        Assert.Equal(new byte[] { 7 }, results!["ok"]);
        // The failed member keeps its key with a null value; it still counts towards the two the
        // group waits for.
        Assert.Null(results["failed"]);
    }

    [Fact]
    public void Adding_to_an_unknown_group_raises_and_a_taken_name_cannot_be_registered_twice()
    {
        // A grouped task needs its group created first; the enqueue call itself throws, so the
        // caller learns of a wrong name at once.
        var error = Assert.Throws<KeyNotFoundException>(() => ThreadTasks.EnqueueAsyncMainTask("t", "nowhere", () => [], null));
        Assert.Equal("No group named 'nowhere' found. Declare with ThreadTasks.CreateGroup", error.Message);

        ThreadTasks.CreateGroup("taken", 1, false, null);
        Assert.Throws<ArgumentException>(() => ThreadTasks.CreateGroup("taken", 1, false, null));
    }

    [Fact]
    public void A_failing_synchronous_group_callback_is_logged_with_the_group_name()
    {
        using var log = new LogCapture();
        ThreadTasks.CreateGroup("loud", 1, false, _ => throw new InvalidOperationException("handler"));
        ThreadTasks.EnqueueAsyncMainTask("only", "loud", () => [], null);

        _engine.StepUntil(() => log.Messages(LogType.Error).Any(), "the logged failure");

        Assert.StartsWith("Failure to handle onComplete of 'loud'. System.InvalidOperationException - handler\nSTACK:\n", Assert.Single(log.Messages(LogType.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_worker_entry_refuses_other_work_items_and_a_member_of_a_finished_group_is_reported()
    {
        using var log = new LogCapture();
        // An int is not a work item; the refusal is logged and not thrown to the caller.
        ThreadTasks.ThreadExecuter(42);
        Assert.StartsWith("Error in thread executer: System.NotSupportedException - Type 'System.Int32' not supported!\nSTACK\n", Assert.Single(log.Messages(LogType.Error)), StringComparison.Ordinal);

        var completed = false;
        using var release = new ManualResetEventSlim();
        ThreadTasks.CreateGroup("short", 1, false, _ => completed = true);
        ThreadTasks.EnqueueAsyncMainTask("first", "short", () => [], null);
        // The group expects one member, so the first task completes it. This extra one is accepted
        // while the name is still registered but held back until the group is gone, and its result
        // then finds no group.
        ThreadTasks.EnqueueAsyncMainTask("extra", "short", () =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return [];
        }, null);
        _engine.StepUntil(() => completed, "the group callback");
        _engine.Step();
        release.Set();

        // One error is already logged by the call with 42, so the missing-group error makes two.
        _engine.StepUntil(() => log.Messages(LogType.Error).Count() == 2, "the missing-group error");
        Assert.Equal("Could not find group 'short'", log.Messages(LogType.Error).Last());
    }

    private static bool TryCreate(string name)
    {
        try
        {
            ThreadTasks.CreateGroup(name, 1, false, null);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
