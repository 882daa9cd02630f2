namespace Engine.EventSystems;

public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>The pointer was pressed and released on this object (or on a child that does not handle it).</summary>
    void OnPointerClick(PointerEventData eventData);
}
