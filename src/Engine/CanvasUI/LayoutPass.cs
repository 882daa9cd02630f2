using Engine.Core;

namespace Engine.CanvasUI;

/// <summary>
/// Lays out one canvas hierarchy: for widths, then for heights, first every layout element's
/// input (children before parents, so a group knows its children's sizes), then every layout
/// controller (parents before children; on one object the self controllers first, so a group
/// arranges its children in the size just given to it). Inactive objects take no part.
/// </summary>
internal static class LayoutPass
{
    public static void Run(Transform root)
    {
        Calculate(root, RectAxis.Horizontal);
        Control(root, RectAxis.Horizontal);
        Calculate(root, RectAxis.Vertical);
        Control(root, RectAxis.Vertical);
    }

    private static void Calculate(Transform node, RectAxis axis)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveInHierarchy)
            {
                Calculate(children[i], axis);
            }
        }
        foreach (var component in node.SceneObject.ComponentList)
        {
            if (component is ILayoutElement element && LayoutUtility.IsLive(component))
            {
                if (axis == RectAxis.Horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void Control(Transform node, RectAxis axis)
    {
        Run(node, axis, selfControllers: true);
        Run(node, axis, selfControllers: false);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveInHierarchy)
            {
                Control(children[i], axis);
            }
        }
    }

    private static void Run(Transform node, RectAxis axis, bool selfControllers)
    {
        foreach (var component in node.SceneObject.ComponentList)
        {
            if (component is ILayoutController controller && controller is ILayoutSelfController == selfControllers && LayoutUtility.IsLive(component))
            {
                if (axis == RectAxis.Horizontal)
                {
                    controller.SetLayoutHorizontal();
                }
                else
                {
                    controller.SetLayoutVertical();
                }
            }
        }
    }
}
