using Engine.Core;

namespace Mirel;

/// <summary>
/// The module's record of one window name: its template, controller, loading and open-when-loaded
/// state, and the calls waiting for the load to finish. Every member is script-visible. Main thread.
/// </summary>
public sealed class UILoadState
{
    private static readonly object?[] noArgs = [];

    private MCallback? _onDestroyEnd;

    public UILoadState(string uiTemplateName, string uiInstanceName)
    {
        TemplateName = uiTemplateName;
        InstanceName = uiInstanceName;
        CurrentScene = SceneLoader.CurrentScene;
    }

    /// <summary>The template: asset "UI/{0}.prefab".</summary>
    public string TemplateName { get; }

    /// <summary>The window's name; the template's name for ordinary windows.</summary>
    public string InstanceName { get; }

    public WidgetController? UIWindow { get; set; }

    public bool IsLoading { get; set; } = true;

    /// <summary>An ordinary window, hidden when closed and kept; false for a dynamic copy, destroyed when closed.</summary>
    public bool IsStaticUI { get; set; }

    public bool OpenWhenFinish { get; set; }

    public object?[] OpenArgs { get; set; } = noArgs;

    public Queue<UICallback?> CallbacksWhenFinish { get; } = new();

    public Queue<object?[]> CallbacksArgsWhenFinish { get; } = new();

    /// <summary>The loader owning an ordinary window's instance.</summary>
    public AbstractResourceLoader? UIResourceLoader { get; set; }

    public LayerConst UIType { get; set; } = LayerConst.Win;

    /// <summary>The scene that was current when the record was made.</summary>
    public string CurrentScene { get; set; }

    /// <summary>Survives <see cref="WidgetModule.DestroyWindows"/>.</summary>
    public bool IsForever { get; set; }

    public int Depth { get; set; }

    /// <summary>Replaces the callback run once when the window is destroyed.</summary>
    public void SetOnDestroyEndEvent(MCallback? onDestroyEnd) => _onDestroyEnd = onDestroyEnd;

    /// <summary>Runs <paramref name="callback"/> with the controller now, or queues it while the window loads.</summary>
    public void DoCallback(UICallback? callback, object?[]? args)
    {
        args ??= noArgs;
        if (!IsLoading)
        {
            callback?.Invoke(UIWindow, args);
            return;
        }
        CallbacksWhenFinish.Enqueue(callback);
        CallbacksArgsWhenFinish.Enqueue(args);
    }

    internal bool HasLiveWindow => UIWindow is not null && !UIWindow.IsNull();

    /// <summary>Runs and forgets the destroy-end callback.</summary>
    internal void EndDestroy()
    {
        var onDestroyEnd = _onDestroyEnd;
        _onDestroyEnd = null;
        onDestroyEnd?.Invoke();
    }
}
