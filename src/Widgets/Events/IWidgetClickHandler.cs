using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>A press and release on this object without a drag in between.</summary>
public interface IWidgetClickHandler : IEventSystemHandler
{
    void OnClick();
}
