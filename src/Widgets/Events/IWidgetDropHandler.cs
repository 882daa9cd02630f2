using Engine.Core;
using Engine.EventSystems;
namespace Widgets.Events;

/// <summary>A drag (of the object given) ended with the pointer over this object.</summary>
public interface IWidgetDropHandler : IEventSystemHandler
{
    void OnDrop(SceneObject dragged);
}
