using System.Collections;
using Engine.Core;
using Engine.Fibers;
using Engine.Loop;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// The game's windows by name: one record per name, templates loaded one at a time in request
/// order, controller hooks in a fixed order, calls to a loading window queued until it is loaded,
/// and three module-wide callbacks announcing every initialisation, opening and closing. One
/// module per engine run (<see cref="Instance"/>, made on first use). Main thread.
/// </summary>
public sealed partial class WidgetModule
{
    private static Holder State => EngineLoop.Current.Services.GetOrAdd<Holder>();
    private static readonly object?[] noArgs = [];

    private readonly FiberQueue cq;
    private int _loadingUICount;

    private WidgetModule()
    {
        UiBridge = CreateBridge();
        cq = new FiberQueue(1, MResourceModule.Instance.StartFiber);
        UiBridge.InitBridge();
    }

    public static WidgetModule Instance => State.Module ??= new WidgetModule();

    /// <summary>After a window's controller is initialised.</summary>
    public static UIControllerEvent? OnInitEvent
    {
        get => State.OnInit;
        set => State.OnInit = value;
    }

    /// <summary>After a window is shown.</summary>
    public static UIControllerEvent? OnOpenEvent
    {
        get => State.OnOpen;
        set => State.OnOpen = value;
    }

    /// <summary>After a window is closed.</summary>
    public static UIControllerEvent? OnCloseEvent
    {
        get => State.OnClose;
        set => State.OnClose = value;
    }

    public Dictionary<string, UILoadState> UIWindows { get; set; } = new(StringComparer.Ordinal);

    public IWidgetBridge UiBridge { get; set; }

    /// <summary>Window loads in progress; a negative value is stored and reported.</summary>
    public int LoadingUICount
    {
        get => _loadingUICount;
        set
        {
            _loadingUICount = value;
            if (_loadingUICount < 0)
            {
                Log.Error("Error ---- LoadingUICount < 0");
            }
        }
    }

    public UILoadState OpenWindow(string name, params object?[] args)
    {
        if (UIWindows.TryGetValue(name, out var uiState))
        {
            OnOpen(uiState, args);
            return uiState;
        }
        return LoadWindow(name, true, args);
    }

    public void ToggleWindow(string name, params object?[] args)
    {
        if (IsOpen(name))
        {
            CloseWindow(name);
        }
        else
        {
            OpenWindow(name, args);
        }
    }

    public void CloseWindow(string name)
    {
        if (!UIWindows.TryGetValue(name, out var uiState))
        {
            if (Application.isDebugBuild)
            {
                Log.Warning("[CloseWindow]没有加载的UIWindow: {0}", name);
            }
            return;
        }
        if (uiState.IsLoading)
        {
            if (Application.isDebugBuild)
            {
                Log.Info("[CloseWindow]IsLoading的{0}", name);
            }
            uiState.OpenWhenFinish = false;
            return;
        }
        var controller = uiState.UIWindow!;
        controller.SceneObject.SetActive(false);
        controller.OnClose();
        OnCloseEvent?.Invoke(controller);
        if (!uiState.IsStaticUI)
        {
            DestroyWindow(name);
        }
    }

    /// <summary>Closes every open window, the last in table order first.</summary>
    public void CloseAllWindows()
    {
        var open = UIWindows.Keys.Where(IsOpen).ToList();
        for (var i = open.Count - 1; i >= 0; i--)
        {
            CloseWindow(open[i]);
        }
    }

    public void DestroyWindow(string name)
    {
        if (!UIWindows.TryGetValue(name, out var uiState) || uiState.UIWindow is null)
        {
            Log.Info("{0} has been destroyed", name);
            return;
        }
        // Hidden and without its controller at once: the loader frees the instance only at its
        // sweep, and a request before then revives it, handing the same object to the next load.
        var window = uiState.UIWindow.SceneObject;
        window.SetActive(false);
        EngineObject.DestroyImmediate(uiState.UIWindow);
        if (uiState.UIResourceLoader is not null)
        {
            // Disposing the loader destroys the instance it owns.
            uiState.UIResourceLoader.Release();
        }
        else
        {
            EngineObject.Destroy(window);
        }
        UIWindows.Remove(name);
        uiState.EndDestroy();
        uiState.UIWindow = null;
    }

    /// <summary>Destroys every window that has a controller; records still loading stay.</summary>
    public void DestroyAllWindows()
    {
        foreach (var name in UIWindows.Keys.ToList())
        {
            DestroyWindow(name);
        }
    }

    /// <summary>Destroys the windows not made while <paramref name="currentSceneName"/> was current, except those kept forever.</summary>
    public void DestroyWindows(string currentSceneName)
    {
        var names = UIWindows.Where(pair => !string.Equals(pair.Value.CurrentScene, currentSceneName, StringComparison.Ordinal) && !pair.Value.IsForever)
            .Select(pair => pair.Key)
            .ToList();
        foreach (var name in names)
        {
            DestroyWindow(name);
        }
    }

    public bool IsOpen(string name) =>
        UIWindows.TryGetValue(name, out var uiState) && uiState.HasLiveWindow && uiState.UIWindow!.SceneObject.ActiveSelf;

    public bool IsLoad(string name) => UIWindows.ContainsKey(name);

    /// <summary>Makes the record of <paramref name="windowTemplateName"/> and queues its load; a name already known fails the assertion.</summary>
    public UILoadState LoadWindow(string windowTemplateName, bool openWhenFinish, params object?[] args)
    {
        if (UIWindows.ContainsKey(windowTemplateName))
        {
            Log.Error("[LoadWindow]多次重复LoadWindow: {0}", windowTemplateName);
            Debuger.Assert(false);
        }
        var uiState = new UILoadState(windowTemplateName, windowTemplateName)
        {
            IsStaticUI = true,
            OpenArgs = args ?? noArgs,
            OpenWhenFinish = openWhenFinish,
        };
        UIWindows.Add(windowTemplateName, uiState);
        cq.Run(CoLoadWindow(uiState, null));
        return uiState;
    }

    /// <summary>Loads a loaded window's template again in place, outside the load queue; null when the window is gone.</summary>
    public Fiber? ReloadWindow(string windowTemplateName, MCallback? callback)
    {
        if (UIWindows.TryGetValue(windowTemplateName, out var uiState) && uiState.HasLiveWindow)
        {
            return MResourceModule.Instance.StartFiber(CoLoadWindow(uiState, callback));
        }
        Log.Info("{0} has been destroyed", windowTemplateName);
        return null;
    }

    /// <summary>Runs <paramref name="callback"/> with the window's controller now or once it is loaded; loads a window without a record, hidden.</summary>
    public UILoadState CallUI(string uiName, UICallback callback, params object?[] args)
    {
        Debuger.Assert(callback is not null);
        if (!UIWindows.TryGetValue(uiName, out var uiState))
        {
            uiState = LoadWindow(uiName, false, noArgs);
        }
        uiState.DoCallback(callback, args);
        return uiState;
    }

    /// <summary>As <see cref="CallUI(string, UICallback, object[])"/>, but never loads.</summary>
    public void CallDynamicUI(string uiName, UICallback callback, params object?[] args)
    {
        Debuger.Assert(callback is not null);
        if (!UIWindows.TryGetValue(uiName, out var uiState))
        {
            Log.Error("找不到UIState: {0}", uiName);
            return;
        }
        uiState.DoCallback(callback, args);
    }

    /// <summary>Opens a separate copy of <paramref name="uiTemplateName"/> under <paramref name="instanceName"/>; closing it destroys it.</summary>
    public UILoadState OpenDynamicWindow(string uiTemplateName, string instanceName, LayerConst layer, params object?[] args)
    {
        if (UIWindows.TryGetValue(instanceName, out var existing))
        {
            OnOpen(existing, args);
            return existing;
        }
        var uiState = new UILoadState(uiTemplateName, instanceName)
        {
            IsStaticUI = false,
            IsLoading = true,
            OpenWhenFinish = true,
            OpenArgs = args ?? noArgs,
            UIType = layer,
        };
        UIWindows[instanceName] = uiState;
        CallUI(uiTemplateName, (template, _) => MakeInstance(uiState, template), noArgs);
        return uiState;
    }

    private static IWidgetBridge CreateBridge()
    {
        var typeName = AppEngine.GetConfig("Mirel.UI", "UIModuleBridge");
        if (!string.IsNullOrEmpty(typeName))
        {
            var type = FindBridgeType(typeName);
            if (type is not null)
            {
                Log.Debug("Use UI Bridge: {0}", type);
                return (IWidgetBridge)Activator.CreateInstance(type)!;
            }
            Log.Error("Cannot find UIBridge Type: {0}", typeName);
        }
        return new WidgetBridge();
    }

    private static Type? FindBridgeType(string fullName) =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Select(assembly => assembly.GetType(fullName, false))
            .FirstOrDefault(type => type is { IsAbstract: false } && typeof(IWidgetBridge).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null);

    private IEnumerator CoLoadWindow(UILoadState uiState, MCallback? callback)
    {
        if (uiState.UIResourceLoader is not null)
        {
            var url = uiState.UIResourceLoader.Url;
            uiState.UIResourceLoader.Release();
            MResourceModule.Collect();
            Log.Info("Release UI ResourceLoader: {0}", url);
            uiState.UIResourceLoader = null;
        }
        LoadingUICount++;
        var request = new UILoadRequest();
        yield return UiBridge.LoadUIAsset(uiState, request);
        var uiObj = request.Asset;
        if (uiObj.IsNull())
        {
            Log.Error("路径无效" + request.Path);
            AbandonLoad(uiState);
            yield break;
        }
        uiObj.SetActive(false);
        uiObj.Name = uiState.TemplateName;
        var controller = UiBridge.CreateUIController(uiObj, uiState.TemplateName);
        if (uiState.HasLiveWindow)
        {
            Log.Info("Destroy exist UI Window, maybe for reload");
            EngineObject.Destroy(uiState.UIWindow!.SceneObject);
            uiState.UIWindow = null;
        }
        uiState.UIWindow = controller;
        controller.UITemplateName = uiState.TemplateName;
        controller.UIName = uiState.TemplateName;
        UiBridge.UIObjectFilter(uiState, controller, uiObj);
        uiState.IsLoading = false;
        InitWindow(uiState, controller, uiState.OpenWhenFinish, uiState.OpenArgs);
        LoadingUICount--;
        callback?.Invoke();
    }

    /// <summary>
    /// A template that could not be loaded: the record goes (its waiting calls with it), and so do
    /// the dynamic windows still waiting to be copied from it; the counter comes down. Later loads
    /// run, and a later open of any of these names tries again.
    /// </summary>
    private void AbandonLoad(UILoadState uiState)
    {
        uiState.UIResourceLoader?.Release();
        uiState.UIResourceLoader = null;
        if (UIWindows.TryGetValue(uiState.InstanceName, out var current) && ReferenceEquals(current, uiState))
        {
            UIWindows.Remove(uiState.InstanceName);
        }
        var waitingCopies = UIWindows.Where(pair => !pair.Value.IsStaticUI && pair.Value.IsLoading
                && string.Equals(pair.Value.TemplateName, uiState.TemplateName, StringComparison.Ordinal))
            .Select(pair => pair.Key)
            .ToList();
        foreach (var instanceName in waitingCopies)
        {
            UIWindows.Remove(instanceName);
        }
        LoadingUICount--;
    }

    private void InitWindow(UILoadState uiState, WidgetController controller, bool open, object?[] args)
    {
        controller.OnInit();
        OnInitEvent?.Invoke(controller);
        if (open)
        {
            OnOpen(uiState, args);
        }
        else if (uiState.IsStaticUI)
        {
            controller.SceneObject.SetActive(false);
        }
        else
        {
            CloseWindow(controller.UIName);
            return;
        }
        while (uiState.CallbacksWhenFinish.Count > 0)
        {
            var callback = uiState.CallbacksWhenFinish.Dequeue();
            var callbackArgs = uiState.CallbacksArgsWhenFinish.Dequeue();
            uiState.DoCallback(callback, callbackArgs);
        }
    }

    private static void OnOpen(UILoadState uiState, object?[] args)
    {
        args ??= noArgs;
        if (uiState.IsLoading)
        {
            uiState.OpenWhenFinish = true;
            uiState.OpenArgs = args;
            return;
        }
        var controller = uiState.UIWindow!;
        if (controller.SceneObject.ActiveSelf)
        {
            controller.OnClose();
            OnCloseEvent?.Invoke(controller);
        }
        controller.BeforeOpen(args, () =>
        {
            controller.SceneObject.SetActive(true);
            controller.OnOpen(args);
            OnOpenEvent?.Invoke(controller);
        });
    }

    private void MakeInstance(UILoadState uiState, WidgetController? template)
    {
        if (template.IsNull())
        {
            return;
        }
        var copy = EngineObject.Instantiate(template.SceneObject);
        copy.Name = uiState.InstanceName;
        uiState.IsLoading = false;
        uiState.Depth = UIWindows.TryGetValue(uiState.TemplateName, out var templateState) ? templateState.Depth : 0;
        var controller = copy.GetComponent<WidgetController>()!;
        controller.UITemplateName = uiState.TemplateName;
        controller.UIName = uiState.InstanceName;
        uiState.UIWindow = controller;
        UiBridge.UIObjectFilter(uiState, controller, copy);
        InitWindow(uiState, controller, uiState.OpenWhenFinish, uiState.OpenArgs);
    }

    private sealed class Holder
    {
        public WidgetModule? Module;
        public UIControllerEvent? OnInit;
        public UIControllerEvent? OnOpen;
        public UIControllerEvent? OnClose;
    }
}
