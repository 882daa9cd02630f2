using Engine.Core;

namespace Engine.CanvasUI;

/// <summary>
/// The sizes layout reads from a rectangle: the largest each enabled <see cref="ILayoutElement"/>
/// on its object gives (negative values ignored; 0 when none gives one). The preferred size is at
/// least the minimum size. Main thread.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? Largest(rect, static e => e.minWidth) : Largest(rect, static e => e.minHeight);

    public static float GetPreferredSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal
            ? Math.Max(Largest(rect, static e => e.minWidth), Largest(rect, static e => e.preferredWidth))
            : Math.Max(Largest(rect, static e => e.minHeight), Largest(rect, static e => e.preferredHeight));

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? Largest(rect, static e => e.flexibleWidth) : Largest(rect, static e => e.flexibleHeight);

    private static float Largest(RectTransform rect, Func<ILayoutElement, float> size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var largest = 0f;
        foreach (var component in rect.SceneObject.ComponentList)
        {
            if (component is ILayoutElement element && IsLive(component))
            {
                largest = Math.Max(largest, size(element));
            }
        }
        return largest;
    }

    internal static bool IsLive(Component component) => component is Behaviour b ? b.IsActiveAndEnabled : !component.IsDestroyed;
}
