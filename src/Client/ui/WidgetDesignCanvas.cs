using Engine.CanvasUI;
using Engine.Core;
using Engine.Platform;
using Widgets;

namespace Mirel;

/// <summary>
/// An overlay canvas inside a window that lays its content out in the widget root's design
/// pixels: every frame its scale factor becomes the screen's pixels per design pixel, so an item
/// anchored at the canvas's centre at anchored position p shows where a widget at p below the
/// root shows, over the windows' widgets. Without a widget root above it the factor stays as set.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class WidgetDesignCanvas : Behaviour
{
    protected override void LateUpdate()
    {
        if (GetComponentInParent<WidgetRoot>() is { } root && GetComponent<Canvas>() is { } canvas)
        {
            canvas.scaleFactor = Math.Max(1, Screen.height) / (float)root.activeHeight;
        }
    }
}
