namespace Core.Tests.Net;

/// <summary>
/// Tests that rely on which object the process-wide pools hand out next; they run alone so that
/// no other test pops or drops in between.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedPools
{
    public const string Name = "Process-wide pools";
}
