namespace Engine.EventSystems;

public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>The pointer was pressed over this object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
