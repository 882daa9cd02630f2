namespace Mirel;

/// <summary>Host-side forms naming a window by its controller type: the type's name without its first three characters.</summary>
public sealed partial class WidgetModule
{
    public void CloseWindow<T>()
        where T : WidgetController => CloseWindow(WindowName<T>());

    public void ToggleWindow<T>(params object?[] args)
        where T : WidgetController => ToggleWindow(WindowName<T>(), args);

    public bool IsOpen<T>()
        where T : WidgetController => IsOpen(WindowName<T>());

    /// <summary>Runs <paramref name="callback"/> with the controller as <typeparamref name="T"/> (null when it is another type).</summary>
    public UILoadState CallUI<T>(Action<T?, object?[]> callback, params object?[] args)
        where T : WidgetController
    {
        ArgumentNullException.ThrowIfNull(callback);
        return CallUI(WindowName<T>(), (controller, callbackArgs) => callback(controller as T, callbackArgs), args);
    }

    private static string WindowName<T>() => typeof(T).Name[3..];
}
