using Engine.Gui;
using Engine.Rendering;

namespace Engine.Backends;

/// <summary>Draws nothing; counts frames and what they held, for tests.</summary>
public sealed class NullRenderer : IRenderBackend
{
    public string DeviceName => "Null Device";

    public string DeviceVersion => "Null 1.0";

    public int FramesRendered { get; private set; }

    public int LastRendererCount { get; private set; }

    public int LastGuiCommandCount { get; private set; }

    public void Render(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        FramesRendered++;
        LastRendererCount = world.Renderers.Count;
    }

    public void RenderGui(GuiFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        LastGuiCommandCount = frame.Commands.Count;
    }
}
