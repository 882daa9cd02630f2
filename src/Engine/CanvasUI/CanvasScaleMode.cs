namespace Engine.CanvasUI;

/// <summary>How a <see cref="CanvasScaler"/> chooses its canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize = 0,

    /// <summary>The screen's size against <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}
