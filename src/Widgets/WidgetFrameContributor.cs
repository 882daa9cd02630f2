using Engine.Rendering;

namespace Widgets;

/// <summary>
/// Hands the toolkit's draw calls of this frame to the frame being prepared: every call's batch
/// goes, in drawing order, to each screen pass whose camera shows the call's layer, drawn over
/// what the pass drew before it. Widgets draw on the screen only, never into a render texture.
/// One per engine run; main thread.
/// </summary>
internal sealed class WidgetFrameContributor(WidgetSystem system) : IFrameContributor
{
    public void Contribute(FrameWriter frame)
    {
        var calls = system.DrawCalls;
        if (calls.Count == 0)
        {
            return;
        }
        foreach (var pass in frame.Passes)
        {
            if (pass.Target is not null)
            {
                continue;
            }
            foreach (var call in calls)
            {
                if (pass.Camera.Shows(call.layer))
                {
                    frame.Add(pass, call.batch);
                }
            }
        }
    }
}
