using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>The pointer was pressed on this object (true), or the press that began here ended (false), wherever the pointer is.</summary>
public interface IWidgetPressHandler : IEventSystemHandler
{
    void OnPress(bool pressed);
}
