namespace Engine.CanvasUI;

/// <summary>
/// A component that sets rectangles in the layout pass, parents before children, all widths before
/// all heights: a layout group its children's, an <see cref="ILayoutSelfController"/> its own
/// (before any group on the same object).
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
