namespace Engine.EventSystems;

public interface IDragHandler : IEventSystemHandler
{
    /// <summary>The pointer dragging this object moved (every frame it moves while dragging).</summary>
    void OnDrag(PointerEventData eventData);
}
