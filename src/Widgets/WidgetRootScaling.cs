namespace Widgets;

public enum WidgetRootScaling
{
    /// <summary>One unit is one screen pixel, whatever the screen.</summary>
    Flexible,

    /// <summary>The design resolution fills the screen: the design height (or width, see <see cref="WidgetRoot.fitWidth"/>) maps to the screen's.</summary>
    Constrained,
}
