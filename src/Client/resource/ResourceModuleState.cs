namespace Mirel;

/// <summary>The resource module's settings and roots for one engine run (<see cref="MResourceModule"/>). Main thread.</summary>
internal sealed class ResourceModuleState
{
    private ResourceRoots? _roots;

    public MResourceQuality Quality { get; set; } = MResourceQuality.Sd;

    public int LogLevel { get; set; }

    public bool LoadByQueue { get; set; }

    public MResourcePathPriorityType ResourcePathPriorityType { get; set; } = MResourcePathPriorityType.PersistentDataPathPriority;

    public Func<string, string>? CustomGetResourcesPath { get; set; }

    /// <summary>Computed on first use with the quality set at that moment, then fixed for the run.</summary>
    public ResourceRoots Roots => _roots ??= ResourceRoots.Compute(MResourceModule.GetBuildPlatformName());
}
