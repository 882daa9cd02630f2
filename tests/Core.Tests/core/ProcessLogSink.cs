namespace Core.Tests.Core;

/// <summary>Tests that capture the process-wide log sink of the core; they run alone, so no other test logs into their capture.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogSink
{
    public const string Name = "Process-wide log sink";
}
