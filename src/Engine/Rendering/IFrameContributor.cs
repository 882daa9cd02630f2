namespace Engine.Rendering;

/// <summary>
/// Adds UI batches to every frame: asked once a frame in the render phase, after the camera
/// passes are prepared, in the order the contributors were added to the engine run
/// (<see cref="FrameContributors"/>; the canvas UI's comes first). Batches added to a pass are
/// drawn after its own draws in the order added, overlays after every pass. Main thread.
/// </summary>
public interface IFrameContributor
{
    void Contribute(FrameWriter frame);
}
