using Engine.EventSystems;
using Engine.Input;
namespace Widgets.Events;

/// <summary>A navigation or editing key went down while this object had the keyboard focus.</summary>
public interface IWidgetKeyHandler : IEventSystemHandler
{
    void OnKey(KeyCode key);
}
