using Engine.Core;

namespace Engine.CanvasUI;

/// <summary>The graphics a root canvas draws, in drawing order: enabled graphics on active objects of its hierarchy, depth first.</summary>
internal static class CanvasGraphics
{
    /// <summary>Fills <paramref name="graphics"/> (cleared first) and gives each graphic its <see cref="Graphic.depth"/>.</summary>
    public static void Collect(Canvas canvas, List<Graphic> graphics)
    {
        graphics.Clear();
        Walk(canvas.Transform, graphics);
    }

    private static void Walk(Transform node, List<Graphic> graphics)
    {
        foreach (var component in node.SceneObject.ComponentList)
        {
            if (component is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.depth = graphics.Count;
                graphics.Add(graphic);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveInHierarchy)
            {
                Walk(children[i], graphics);
            }
        }
    }
}
