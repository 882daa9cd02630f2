namespace Widgets.Controls;

public enum WidgetInputType
{
    Standard,

    /// <summary>Shown as one asterisk per character.</summary>
    Password,
}
