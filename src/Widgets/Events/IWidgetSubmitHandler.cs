using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>Return was pressed while this object had the keyboard focus.</summary>
public interface IWidgetSubmitHandler : IEventSystemHandler
{
    void OnSubmit();
}
