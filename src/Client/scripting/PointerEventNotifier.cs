using Engine.EventSystems;

namespace Mirel;

/// <summary>
/// Hands the engine's pointer events of its scene object to <see cref="Proxy"/>: click, down, up,
/// enter, exit, drag, begin drag and end drag (not drop: a drop on this object reaches no one).
/// Without a proxy it does nothing.
/// </summary>
public sealed class PointerEventNotifier : EventNotifier, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public IScriptBehaviourProxy? Proxy;

    public void OnPointerClick(PointerEventData eventData) => Proxy?.OnPointerClick(eventData);

    public void OnPointerDown(PointerEventData eventData) => Proxy?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => Proxy?.OnPointerUp(eventData);

    public void OnPointerEnter(PointerEventData eventData) => Proxy?.OnPointerEnter(eventData);

    public void OnPointerExit(PointerEventData eventData) => Proxy?.OnPointerExit(eventData);

    public void OnDrag(PointerEventData eventData) => Proxy?.OnDrag(eventData);

    public void OnBeginDrag(PointerEventData eventData) => Proxy?.OnBeginDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => Proxy?.OnEndDrag(eventData);
}
