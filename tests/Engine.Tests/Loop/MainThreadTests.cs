/*
 * Tests the rules of the main thread: posted work waits for the next frame, engine objects reject
 * other threads, and a quit request ends the run loop after the frame in progress.
 */
using Engine.Loop;
using Engine.Platform;

namespace Engine.Tests.Loop;

public sealed class MainThreadTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Work_posted_from_other_threads_runs_in_order_at_the_start_of_a_frame()
    {
        var ran = new List<(int Value, bool OnMain, int Frame)>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Packs the worker and its position into one number: 2037 is item 37 of worker 2.
                // Division and remainder by 1000 take it apart below.
                var value = (w * 1000) + i;
                MainThread.Post(() => ran.Add((value, MainThread.IsMainThread, Time.frameCount)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        Assert.Empty(ran);

        _engine.Step();

        Assert.Equal(400, ran.Count);
        Assert.All(ran, r => Assert.True(r.OnMain && r.Frame == 1));
        // Order is promised per posting thread only, so how the four sequences interleave is not
        // checked.
        foreach (var w in Enumerable.Range(0, 4))
        {
            var mine = ran.Where(r => r.Value / 1000 == w).Select(r => r.Value % 1000);
            Assert.Equal(Enumerable.Range(0, 100), mine);
        }
    }

    [Fact]
    public void Engine_objects_refuse_use_from_another_thread()
    {
        Exception? caught = null;
        // The exception is recorded on the thread itself, since an unhandled one there would end
        // the test process.
        var t = new Thread(() => caught = Record.Exception(() => new Engine.Core.SceneObject("x")));
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.IsType<InvalidOperationException>(caught);
    }

    [Fact]
    public void Quit_requested_stops_the_run_loop_after_the_frame()
    {
        var frames = 0;
        MainThread.Post(Application.Quit);
        _engine.Loop.RunUntilQuit(maxFrames: 100);
        frames = Time.frameCount;
        Assert.Equal(1, frames);
        Assert.True(_engine.Loop.IsQuitting);
    }
}
