using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>Characters were typed while this object had the keyboard focus.</summary>
public interface IWidgetInputHandler : IEventSystemHandler
{
    void OnInput(string text);
}
