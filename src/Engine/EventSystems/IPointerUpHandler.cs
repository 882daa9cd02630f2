namespace Engine.EventSystems;

public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>The pointer that was pressed over this object was released (wherever it is now).</summary>
    void OnPointerUp(PointerEventData eventData);
}
