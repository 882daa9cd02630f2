namespace Mirel;

/// <summary>The shared loader table and the parked loaders of one engine run (<see cref="AbstractResourceLoader"/>). Main thread.</summary>
internal sealed class LoaderCache
{
    /// <summary>One inner map per concrete loader type, from <c>Url</c> to its shared loader.</summary>
    public Dictionary<Type, Dictionary<string, AbstractResourceLoader>> LoadersPool { get; } = [];

    /// <summary>Parked loaders with the game time they were parked at.</summary>
    public Dictionary<AbstractResourceLoader, float> UnUsesLoaders { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Scratch list of one sweep.</summary>
    public List<AbstractResourceLoader> CacheLoaderToRemoveFromUnUsed { get; } = [];

    /// <summary>Game time of the last sweep; -1: never.</summary>
    public float LastGcTime { get; set; } = -1f;
}
