namespace Mirel;

/// <summary>A module-wide window notification (initialised, opened, closed) with the window's controller.</summary>
public delegate void UIControllerEvent(WidgetController controller);

/// <summary>A call aimed at a window: its controller (null when the window is gone) and the call's arguments.</summary>
public delegate void UICallback(WidgetController? controller, object?[] args);
