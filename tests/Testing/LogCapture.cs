/*
 * Subscribes on construction and unsubscribes on dispose, so a capture spans exactly the code
 * inside its using block. The handler and the readers lock the same list.
 */
using Engine.Diagnostics;

namespace Testing;

/// <summary>Collects the engine log messages raised while it lives (from any thread).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, string Stack, LogType Type)> _entries = [];

    public LogCapture()
    {
        EngineLog.MessageReceivedThreaded += OnMessage;
    }

    public IReadOnlyList<(string Message, string Stack, LogType Type)> Entries
    {
        get
        {
            lock (_entries)
            {
                // Returns a copy, so a caller can enumerate it while other threads go on logging;
                // later messages need a new read.
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose() => EngineLog.MessageReceivedThreaded -= OnMessage;

    private void OnMessage(string message, string stack, LogType type)
    {
        lock (_entries)
        {
            _entries.Add((message, stack, type));
        }
    }
}
