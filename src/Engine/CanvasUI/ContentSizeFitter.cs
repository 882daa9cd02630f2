using Engine.Core;

namespace Engine.CanvasUI;

/// <summary>
/// Sizes its own rectangle, per axis, to the minimum or preferred size its object's layout
/// elements report (a layout group's content with its padding, an image's sprite), keeping the
/// anchors. The layout pass runs it before any layout group on the same object.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [SerializeField]
    private FitMode _horizontalFit = FitMode.Unconstrained;
    [SerializeField]
    private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set => _horizontalFit = value;
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set => _verticalFit = value;
    }

    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, _horizontalFit);

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, _verticalFit);

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rect = (RectTransform)Transform;
        rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis));
    }
}
