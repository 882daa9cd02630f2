namespace Engine.EventSystems;

public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>The pointer dragging this object was released.</summary>
    void OnEndDrag(PointerEventData eventData);
}
