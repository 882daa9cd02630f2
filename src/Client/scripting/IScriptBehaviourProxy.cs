using Engine.EventSystems;

namespace Mirel;

/// <summary>Receives the pointer events a <see cref="PointerEventNotifier"/> hands over, for a script-bound component.</summary>
public interface IScriptBehaviourProxy
{
    void OnPointerClick(PointerEventData eventData);

    void OnPointerDown(PointerEventData eventData);

    void OnPointerUp(PointerEventData eventData);

    void OnPointerEnter(PointerEventData eventData);

    void OnPointerExit(PointerEventData eventData);

    void OnBeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void OnDrop(PointerEventData eventData);

    void OnEndDrag(PointerEventData eventData);
}
