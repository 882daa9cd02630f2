using Engine.Gui;
using Engine.Rendering;

namespace Engine.Backends;

/// <summary>
/// Draws nothing but keeps what it was asked to draw, for tests: the last frame's camera passes
/// (with their draws in order) and the last GUI pass.
/// </summary>
public sealed class NullRenderer : IRenderBackend
{
    public string DeviceName => "Null Device";

    public string DeviceVersion => "Null 1.0";

    public int FramesRendered { get; private set; }

    /// <summary>The frame last handed over; the engine refills it every frame, so read it before the next step.</summary>
    public RenderFrame? LastFrame { get; private set; }

    /// <summary>The GUI pass last handed over (refilled every frame).</summary>
    public GuiFrame? LastGui { get; private set; }

    public int LastGuiCommandCount => LastGui?.Commands.Count ?? 0;

    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        FramesRendered++;
        LastFrame = frame;
    }

    public void RenderGui(GuiFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        LastGui = frame;
    }
}
