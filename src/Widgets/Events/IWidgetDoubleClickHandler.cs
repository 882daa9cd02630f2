using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>A second click on this object soon after the first (see <see cref="WidgetCamera.doubleClickSeconds"/>).</summary>
public interface IWidgetDoubleClickHandler : IEventSystemHandler
{
    void OnDoubleClick();
}
