namespace Widgets.Events;

/// <summary>
/// Where a hit object stands in drawing order: its widget's panel (depth, then creation) and the
/// widget's depth; an object without a widget of its own takes the front-most widget below it.
/// Later in drawing order is in front.
/// </summary>
internal readonly record struct WidgetHitOrder(int PanelDepth, int PanelSequence, int WidgetDepth) : IComparable<WidgetHitOrder>
{
    public static WidgetHitOrder Behind { get; } = new(int.MinValue, int.MinValue, int.MinValue);

    public int CompareTo(WidgetHitOrder other)
    {
        var c = PanelDepth.CompareTo(other.PanelDepth);
        if (c == 0)
        {
            c = PanelSequence.CompareTo(other.PanelSequence);
        }
        return c != 0 ? c : WidgetDepth.CompareTo(other.WidgetDepth);
    }

    public static WidgetHitOrder Of(Widget widget)
    {
        var panel = widget.panel;
        return panel is null ? new(int.MinValue, int.MinValue, widget.depth) : new(panel.depth, panel.Sequence, widget.depth);
    }
}
