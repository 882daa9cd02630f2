namespace Engine.CanvasUI;

/// <summary>
/// A component that tells layout how large its rectangle wants to be. The layout pass calls the
/// calculate methods children first, the horizontal ones before the vertical ones, and then reads
/// the sizes. A negative size means "no opinion". Sizes are in the canvas's units.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
