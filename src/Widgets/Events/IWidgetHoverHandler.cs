using Engine.EventSystems;

namespace Widgets.Events;

/// <summary>The pointer came over this object (true) or left it (false); not while another object is pressed.</summary>
public interface IWidgetHoverHandler : IEventSystemHandler
{
    void OnHover(bool isOver);
}
