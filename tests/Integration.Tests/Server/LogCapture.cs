using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Integration.Tests.Server;

/// <summary>Keeps every formatted log line of a host, for tests that check what the server logged.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>The first line that matches, waiting a while for it (a close is logged once both directions are done); null if none comes.</summary>
    public async Task<string?> WaitForAsync(Func<string, bool> match)
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            if (Lines.FirstOrDefault(match) is { } found)
            {
                return found;
            }
            await Task.Delay(50);
        }
        return null;
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture capture) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                capture.Lines.Enqueue($"{logLevel}: {formatter(state, exception)}");
            }
        }
    }
}
