using Engine.Gui;
using Engine.Rendering;

namespace Engine.Backends;

/// <summary>Draws the engine's rendering model. Called in the render phase of every frame on the main thread.</summary>
public interface IRenderBackend
{
    string DeviceName { get; }

    string DeviceVersion { get; }

    void Render(RenderWorld world);

    /// <summary>Draws the elements of the GUI pass that just ran, over the rendered frame.</summary>
    void RenderGui(GuiFrame frame);
}
