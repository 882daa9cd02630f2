using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// The frame contributors of the running engine. A run starts with the canvas UI's alone; the
/// ones added go with the run. Main thread.
/// </summary>
public static class FrameContributors
{
    /// <summary>Asks <paramref name="contributor"/> for its batches in every frame this engine run prepares from now on, after those added before it.</summary>
    public static void Add(IFrameContributor contributor)
    {
        ArgumentNullException.ThrowIfNull(contributor);
        EngineLoop.Current.World.Render.Contributors.Add(contributor);
    }
}
