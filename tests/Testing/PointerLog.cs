using Engine.Core;
using Engine.EventSystems;

namespace Testing;

/// <summary>A component that records every pointer event its object receives, as "event object" lines, into a shared list.</summary>
public sealed class PointerLog : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IDropHandler, IEndDragHandler
{
    public List<string> Lines { get; set; } = [];

    public void OnPointerClick(PointerEventData eventData) => Add("click");

    public void OnPointerDown(PointerEventData eventData) => Add("down");

    public void OnPointerUp(PointerEventData eventData) => Add("up");

    public void OnPointerEnter(PointerEventData eventData) => Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Add("exit");

    public void OnBeginDrag(PointerEventData eventData) => Add("begin-drag");

    public void OnDrag(PointerEventData eventData) => Add("drag");

    public void OnDrop(PointerEventData eventData) => Add("drop");

    public void OnEndDrag(PointerEventData eventData) => Add("end-drag");

    /// <summary>Adds a log to <paramref name="target"/> writing into <paramref name="lines"/>.</summary>
    public static PointerLog On(SceneObject target, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(target);
        var log = target.AddComponent<PointerLog>();
        log.Lines = lines;
        return log;
    }

    private void Add(string what) => Lines.Add($"{what} {Name}");
}
