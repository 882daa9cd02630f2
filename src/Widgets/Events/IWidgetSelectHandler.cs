using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>This object took the keyboard focus (a press on it) or lost it to another.</summary>
public interface IWidgetSelectHandler : IEventSystemHandler
{
    void OnSelect(bool selected);
}
