namespace Engine.Rendering;

/// <summary>
/// The frame being prepared as a <see cref="IFrameContributor"/> sees it: its camera passes to
/// read, and places to add UI batches. Valid only during the contribution it is handed to.
/// </summary>
public sealed class FrameWriter
{
    private readonly RenderFrame _frame;

    internal FrameWriter(RenderFrame frame) => _frame = frame;

    /// <summary>Set while the contributors are asked; batches come in only then.</summary>
    internal bool IsOpen { get; set; }

    /// <summary>This frame's camera passes, in drawing order.</summary>
    public ReadOnlySpan<CameraPass> Passes => _frame.Passes;

    /// <summary>Draws <paramref name="batch"/> in <paramref name="pass"/>, after what the pass already holds.</summary>
    public void Add(CameraPass pass, UiBatch batch)
    {
        ArgumentNullException.ThrowIfNull(pass);
        ArgumentNullException.ThrowIfNull(batch);
        AssertOpen();
        pass.UiBatchList.Add(batch);
    }

    /// <summary>Draws <paramref name="batch"/> over every pass, in screen pixels, after the overlays already added.</summary>
    public void AddOverlay(UiBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        AssertOpen();
        _frame.OverlayList.Add(batch);
    }

    private void AssertOpen()
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException("UI batches are added only while the frame's contributors are asked for them.");
        }
    }
}
