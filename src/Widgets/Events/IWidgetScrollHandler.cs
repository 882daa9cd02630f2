using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>The wheel turned over this object (positive: away from the user).</summary>
public interface IWidgetScrollHandler : IEventSystemHandler
{
    void OnScroll(float delta);
}
