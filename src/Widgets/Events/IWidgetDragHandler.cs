using System.Numerics;
using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>A press on this object that moved beyond the drag threshold: start, every move (screen pixels), end.</summary>
public interface IWidgetDragHandler : IEventSystemHandler
{
    void OnDragStart();

    void OnDrag(Vector2 delta);

    void OnDragEnd();
}
