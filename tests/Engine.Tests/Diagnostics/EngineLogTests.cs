/*
 * Checks the log's threaded event and its ring of recent lines. Handlers are attached to the
 * static `MessageReceivedThreaded` event and removed in `finally`, so they do not outlive their
 * test. Assertions run after logging has finished, on what the handler or the ring collected.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class EngineLogTests
{
    [Fact]
    public void Messages_from_a_worker_thread_reach_the_threaded_stream_with_channel_and_stack()
    {
        var received = new List<(string Message, string Stack, LogType Type, int Thread)>();
        void OnLog(string m, string s, LogType t)
        {
            // The handler runs on whichever thread logs, so adds to the plain list can overlap and
            // need the lock.
            lock (received)
            {
                received.Add((m, s, t, Environment.CurrentManagedThreadId));
            }
        }
        EngineLog.MessageReceivedThreaded += OnLog;
        int workerId;
        try
        {
            var worker = new Thread(() =>
            {
                EngineLog.Log("plain from worker");
                EngineLog.LogWarning("warned");
                EngineLog.LogError("failed");
                EngineLog.LogException(new InvalidOperationException("bad"));
            });
            worker.Start();
            workerId = worker.ManagedThreadId;
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= OnLog;
        }

        // The event is shared by the whole process, so messages from other threads are filtered
        // out by thread id.
        var mine = received.Where(r => r.Thread == workerId).ToList();
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Exception], mine.Select(r => r.Type));
        Assert.Equal("plain from worker", mine[0].Message);
        Assert.Equal(string.Empty, mine[0].Stack);
        // Plain messages carry an empty stack, while an error's stack names the code that logged
        // it.
        Assert.Contains("EngineLogTests", mine[2].Stack, StringComparison.Ordinal);
        Assert.Equal("System.InvalidOperationException: bad", mine[3].Message);
    }

    [Fact]
    public void A_handler_that_logs_is_not_called_again_and_its_message_is_kept()
    {
        var calls = 0;
        void OnLog(string m, string s, LogType t)
        {
            if (m == "outer")
            {
                calls++;
                EngineLog.Log("inner");
            }
            else if (m == "inner")
            {
                // A large step makes a nested call obvious: 101 instead of 1.
                calls += 100;
            }
        }
        EngineLog.MessageReceivedThreaded += OnLog;
        try
        {
            EngineLog.Log("outer");
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= OnLog;
        }
        Assert.Equal(1, calls);
        Assert.Contains(EngineLog.Recent.Snapshot(), l => l.Message == "inner");
    }

    [Fact]
    public void Ring_keeps_the_most_recent_lines_in_order()
    {
        // Five lines go into room for three, so 1 and 2 are pushed out and the snapshot runs from
        // oldest to newest.
        var ring = new LogRing(3);
        foreach (var i in Enumerable.Range(1, 5))
        {
            ring.Add(new LogLine(DateTime.Now, LogType.Log, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        Assert.Equal(["3", "4", "5"], ring.Snapshot().Select(l => l.Message));
    }
}
