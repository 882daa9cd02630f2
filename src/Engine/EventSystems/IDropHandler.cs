namespace Engine.EventSystems;

public interface IDropHandler : IEventSystemHandler
{
    /// <summary>A drag ended with the pointer over this object.</summary>
    void OnDrop(PointerEventData eventData);
}
