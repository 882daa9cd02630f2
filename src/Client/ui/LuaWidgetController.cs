using Engine.Core;
using Widgets;

namespace Mirel;

/// <summary>
/// The controller of a script-driven window: the script hangs its close, per-frame and fixed-step
/// callbacks on it (scripts hand them over as host delegates, <c>util.action(fn)</c>, so their
/// errors are logged instead of thrown into the frame). Main thread.
/// </summary>
public class LuaWidgetController : WidgetController
{
    private Action? _onCloseEvent;
    private Action? _onUpdateEvent;
    private Action? _onFixedUpdateEvent;

    /// <summary>Replaces the close callback; null removes it.</summary>
    public void SetOnCloseEvent(Action? fun) => _onCloseEvent = fun;

    /// <summary>Replaces the per-frame callback; null removes it.</summary>
    public void SetOnUpdateEvent(Action? fun) => _onUpdateEvent = fun;

    /// <summary>Replaces the fixed-step callback; null removes it.</summary>
    public void SetOnFixedUpdateEvent(Action? fun) => _onFixedUpdateEvent = fun;

    public void AddOnCloseEvent(Action fun) => _onCloseEvent += fun;

    public void RemoveOnCloseEvent(Action fun) => _onCloseEvent -= fun;

    public void AddOnUpdateEvent(Action fun) => _onUpdateEvent += fun;

    public void RemoveOnUpdateEvent(Action fun) => _onUpdateEvent -= fun;

    public void AddOnFixedUpdateEvent(Action fun) => _onFixedUpdateEvent += fun;

    public void RemoveOnFixedUpdateEvent(Action fun) => _onFixedUpdateEvent -= fun;

    /// <summary>The widget root among the window's ancestors, or null.</summary>
    public WidgetRoot? GetUIRoot() => GetComponentInParent<WidgetRoot>(true);

    /// <summary>A copy of <paramref name="template"/> as the last child of <paramref name="parent"/>, placed by the widget toolkit.</summary>
#pragma warning disable CA1822 // an instance member: scripts call it on the controller
    public SceneObject AddChild(SceneObject parent, SceneObject template) => WidgetTools.AddChild(parent, template);
#pragma warning restore CA1822

    public override void OnClose() => _onCloseEvent?.Invoke();

    public override void OnUpdate() => _onUpdateEvent?.Invoke();

    public override void OnFixedUpdate() => _onFixedUpdateEvent?.Invoke();
}
