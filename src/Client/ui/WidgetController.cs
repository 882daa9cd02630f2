using Engine.Core;

namespace Mirel;

/// <summary>
/// The controller component of a window of <see cref="WidgetModule"/>. The module calls the hooks
/// in a fixed order: after loading <see cref="OnInit"/>; when shown <see cref="BeforeOpen"/>, whose
/// <c>doOpen</c> activates the object and calls <see cref="OnOpen"/>; when closed, after the object
/// is deactivated, <see cref="OnClose"/>. <see cref="OnUpdate"/> and <see cref="OnFixedUpdate"/>
/// run while the object is active. Main thread.
/// </summary>
public class WidgetController : MBehaviour
{
    /// <summary>The template the window was made from.</summary>
    public string UITemplateName { get; set; } = string.Empty;

    /// <summary>The window's name: its key in the module's table.</summary>
    public string UIName { get; set; } = string.Empty;

    public virtual void OnInit()
    {
    }

    /// <summary>Called before showing; the window is shown when <paramref name="doOpen"/> runs (the base runs it at once).</summary>
    public virtual void BeforeOpen(object?[] onOpenArgs, Action doOpen)
    {
        ArgumentNullException.ThrowIfNull(doOpen);
        doOpen();
    }

    public virtual void OnOpen(object?[] args)
    {
    }

    public virtual void OnClose()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnFixedUpdate()
    {
    }

    public object? GetControl(string typeName, string path) => GetControl(typeName, path, null, true);

    /// <summary>The control at <paramref name="path"/> below <paramref name="start"/> (this controller when null); see <see cref="ControlLookup"/>.</summary>
    public object? GetControl(string typeName, string path, Transform? start, bool isLog) => ControlLookup.Find(this, typeName, path, start, isLog);

    /// <summary>As the named lookup, with a type: <see cref="SceneObject"/> gives the object, any other type its component.</summary>
    public object? GetControl(Type type, string path, Transform? start = null, bool isLog = true) => ControlLookup.Find(this, type, path, start, isLog);

    public T? GetControl<T>(string path, Transform? start = null, bool isLog = true)
        where T : class => GetControl(typeof(T), path, start, isLog) as T;

    /// <summary>The <typeparamref name="T"/> of the first object named <paramref name="name"/> below this controller, in pre-order.</summary>
    public T? FindControl<T>(string name)
        where T : Component
    {
        var found = DFSFindObject(CachedTransform, name);
        if (found is null)
        {
            Log.Error("Find UI Control Error: " + name);
            return null;
        }
        return found.GetComponent<T>();
    }

    public SceneObject? FindSceneObject(string name)
    {
        var found = DFSFindObject(CachedTransform, name);
        if (found is null)
        {
            Log.Error("Find GemeObject Error: " + name);
        }
        return found;
    }

    /// <summary>
    /// Depth-first, pre-order search of the descendants of <paramref name="parent"/> (not the parent
    /// itself) for the first object named exactly <paramref name="name"/>.
    /// </summary>
    public static SceneObject? DFSFindObject(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var child in parent.Children)
        {
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child.SceneObject;
            }
            var below = DFSFindObject(child, name);
            if (below is not null)
            {
                return below;
            }
        }
        return null;
    }

    /// <summary>Destroys every child of <paramref name="sceneObject"/>.</summary>
    public static void DestroySceneObjectChildren(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var child in sceneObject.Transform.Children.ToArray())
        {
            Destroy(child.SceneObject);
        }
    }

#pragma warning disable CA1822 // an instance member: scripts call it on the controller
    public void OpenWindow(string name, params object?[] args) => WidgetModule.Instance.OpenWindow(name, args);
#pragma warning restore CA1822

    /// <summary>Closes the window <paramref name="name"/>, or this controller's own window when it is empty.</summary>
    public void CloseWindow(string? name = null) => WidgetModule.Instance.CloseWindow(string.IsNullOrEmpty(name) ? UIName : name);

    /// <summary>Destroys the window <paramref name="name"/>, or this controller's own window when it is empty.</summary>
    public void Destroy(string? name = null) => WidgetModule.Instance.DestroyWindow(string.IsNullOrEmpty(name) ? UIName : name);

    public static void CallUI<T>(Action<T?, object?[]> callback)
        where T : WidgetController => WidgetModule.Instance.CallUI(callback);

    protected override void Update() => OnUpdate();

    protected override void FixedUpdate() => OnFixedUpdate();
}
