namespace Engine.CanvasUI;

/// <summary>How an <see cref="Image"/> fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine parts: the sprite's borders keep their size, the edges stretch along, the centre both ways.</summary>
    Sliced = 1,
}
