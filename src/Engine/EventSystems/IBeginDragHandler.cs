namespace Engine.EventSystems;

public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>The pointer pressed over this object moved beyond the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
