using Engine.Gui;
using Engine.Rendering;

namespace Engine.Backends;

/// <summary>Draws the engine's rendering model. Called in the render phase of every frame on the main thread.</summary>
public interface IRenderBackend
{
    string DeviceName { get; }

    string DeviceVersion { get; }

    /// <summary>Draws the frame's camera passes in order. The frame object is reused by the engine: keep nothing of it.</summary>
    void Render(RenderFrame frame);

    /// <summary>Draws the elements of the GUI pass that just ran, over the rendered frame.</summary>
    void RenderGui(GuiFrame frame);
}
