using System.Collections.Concurrent;
using Mirel;

namespace Core.Tests.Core;

/// <summary>
/// Collects what the core logs while it is alive, then puts the previous sink back. The sink is
/// process-wide, so tests that capture it run in the collection <see cref="ProcessLogSink"/>.
/// </summary>
internal sealed class CoreLogCapture : IDisposable
{
    private readonly ICoreLogSink _previous = CoreLog.Sink;
    private readonly Recorder _recorder = new();

    public CoreLogCapture() => CoreLog.Sink = _recorder;

    public IReadOnlyCollection<string> Infos => _recorder.Infos;

    public IReadOnlyCollection<string> Errors => _recorder.Errors;

    public void Dispose() => CoreLog.Sink = _previous;

    private sealed class Recorder : ICoreLogSink
    {
        public ConcurrentQueue<string> Infos { get; } = new();

        public ConcurrentQueue<string> Errors { get; } = new();

        public void Info(string message) => Infos.Enqueue(message);

        public void Error(string message) => Errors.Enqueue(message);
    }
}

