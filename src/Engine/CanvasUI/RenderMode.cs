namespace Engine.CanvasUI;

/// <summary>Where a root canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything the cameras drew, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Filling its <see cref="Canvas.worldCamera"/>'s view at <see cref="Canvas.planeDistance"/>, drawn in that camera's pass (an overlay without a camera).</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the world where its transform puts it, drawn by every camera that shows its layer.</summary>
    WorldSpace = 2,
}
