namespace Engine.EventSystems;

public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>The pointer came over this object or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
