using Engine.EventSystems;

namespace Mirel;

/// <summary>
/// A <see cref="LuaBehaviour"/> that forwards the nine pointer events to its table
/// ("onPointerClick", … "onEndDrag", each with the table and the event data), fed by a
/// <see cref="PointerEventNotifier"/> on its own scene object. A Lua error in a handler is
/// logged with its traceback.
/// </summary>
public abstract class LuaPointerBehaviour : LuaBehaviour, IScriptBehaviourProxy
{
    /// <summary>Makes the <see cref="PointerEventNotifier"/> of this scene object, if it has one, hand its events here.</summary>
    public void InitNotifier()
    {
        var notifier = SceneObject.GetComponent<PointerEventNotifier>();
        if (notifier is not null)
        {
            notifier.Proxy = this;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => CallEngineFunction("onPointerClick", eventData);

    public void OnPointerDown(PointerEventData eventData) => CallEngineFunction("onPointerDown", eventData);

    public void OnPointerUp(PointerEventData eventData) => CallEngineFunction("onPointerUp", eventData);

    public void OnPointerEnter(PointerEventData eventData) => CallEngineFunction("onPointerEnter", eventData);

    public void OnPointerExit(PointerEventData eventData) => CallEngineFunction("onPointerExit", eventData);

    public void OnBeginDrag(PointerEventData eventData) => CallEngineFunction("onBeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => CallEngineFunction("onDrag", eventData);

    public void OnDrop(PointerEventData eventData) => CallEngineFunction("onDrop", eventData);

    public void OnEndDrag(PointerEventData eventData) => CallEngineFunction("onEndDrag", eventData);
}
