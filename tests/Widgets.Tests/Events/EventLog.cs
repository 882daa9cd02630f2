/*
 * Turns each handler call into one line ending in the name of the object that received it. Tests
 * attach a log to several objects with On and give them the same list, so the lines show the order
 * of notifications across objects as well as within one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Widgets.Events;

namespace Widgets.Tests.Events;

/// <summary>Records every widget notification its object receives as "kind object" lines into a shared list.</summary>
internal sealed class EventLog : Behaviour, IWidgetPressHandler, IWidgetClickHandler, IWidgetDoubleClickHandler, IWidgetHoverHandler,
    IWidgetSelectHandler, IWidgetSubmitHandler, IWidgetScrollHandler, IWidgetKeyHandler, IWidgetInputHandler, IWidgetDragHandler, IWidgetDropHandler
{
    public List<string> Lines { get; set; } = [];

    public static EventLog On(Component target, List<string> lines)
    {
        var log = target.SceneObject.AddComponent<EventLog>();
        // The list is shared, not copied, so clearing it in a test clears it for each log that
        // writes to it.
        log.Lines = lines;
        return log;
    }

    public void OnPress(bool pressed) => Add(pressed ? "press" : "release");

    public void OnClick() => Add("click");

    public void OnDoubleClick() => Add("double-click");

    public void OnHover(bool isOver) => Add(isOver ? "hover" : "unhover");

    public void OnSelect(bool selected) => Add(selected ? "select" : "deselect");

    public void OnSubmit() => Add("submit");

    public void OnScroll(float delta) => Add($"scroll {delta}");

    public void OnKey(KeyCode key) => Add($"key {key}");

    public void OnInput(string text) => Add($"input {text}");

    public void OnDragStart() => Add("drag-start");

    public void OnDrag(Vector2 delta) => Add($"drag {delta.X},{delta.Y}");

    public void OnDragEnd() => Add("drag-end");

    /// <summary>
    /// The dragged object comes before the receiver: "drop Source Target" means that Target
    /// received Source.
    /// </summary>
    public void OnDrop(SceneObject dragged) => Add($"drop {dragged.Name}");

    private void Add(string kind) => Lines.Add($"{kind} {Name}");
}
