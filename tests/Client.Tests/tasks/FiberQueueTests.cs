/*
 * Tests that FiberQueue runs at most a given number of iterators at a time and starts a waiting
 * one when a running one ends, even by an exception. The queue is given the host component's
 * StartFiber to run them with, and Job writes its name with the frame number at start and end, so
 * one log shows both order and timing.
 */
using System.Collections;
using Engine.Core;
using Mirel;

namespace Client.Tests.Tasks;

public sealed class FiberQueueTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _log = [];
    private readonly Host _host;

    public FiberQueueTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_cap_of_one_runs_sequences_one_after_another_each_starting_in_the_frame_the_last_ended()
    {
        var queue = new FiberQueue(1, _host.StartFiber);
        queue.Run(Job("a", 2));
        queue.Run(Job("b", 1));
        queue.Run(Job("c", 0));
        _engine.Step(5);
        // A job ends as many frames after its start as it yields: a runs from 0 to 2, b from 2 to
        // 3, and c, which does not yield, starts and ends on frame 3.
        Assert.Equal(["a.start@0", "a.end@2", "b.start@2", "b.end@3", "c.start@3", "c.end@3"], _log);
    }

    [Fact]
    public void A_cap_of_two_runs_side_by_side_and_the_third_starts_when_either_ends()
    {
        var queue = new FiberQueue(2, _host.StartFiber);
        queue.Run(Job("a", 3));
        queue.Run(Job("b", 1));
        queue.Run(Job("c", 1));
        Assert.Equal(2u, queue.NumActive);
        Assert.Equal(1, queue.Waiting);
        _engine.Step(5);
        Assert.Equal(["a.start@0", "b.start@0", "b.end@1", "c.start@1", "c.end@2", "a.end@3"], _log);
    }

    [Fact]
    public void A_failing_sequence_is_followed_by_the_next_one()
    {
        var queue = new FiberQueue(1, _host.StartFiber);
        using var capture = new LogCapture();
        queue.Run(Fails());
        queue.Run(Job("next", 0));
        _engine.Step(3);
        // The failing iterator throws when resumed on frame 1, and its slot is free for the next
        // job on that same frame.
        Assert.Equal(["next.start@1", "next.end@1"], _log);
        Assert.Equal(0u, queue.NumActive);
    }

    [Fact]
    public void A_cap_of_zero_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new FiberQueue(0, _host.StartFiber));
        Assert.Equal("maxActive", e.ParamName);
        Assert.StartsWith("Must be at least one", e.Message, StringComparison.Ordinal);
    }

    private IEnumerator Job(string name, int frames)
    {
        _log.Add($"{name}.start@{Engine.Loop.Time.frameCount}");
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
        _log.Add($"{name}.end@{Engine.Loop.Time.frameCount}");
    }

    private static IEnumerator Fails()
    {
        yield return null;
        throw new InvalidOperationException("load failed");
    }

    private sealed class Host : Behaviour;
}
