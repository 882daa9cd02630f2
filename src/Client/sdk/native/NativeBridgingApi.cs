using Engine.Diagnostics;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// The scripts' calls to the app's own Java side (sign-in, sharing, identity certification and
/// other calls): JSON texts in, text results out, and replies later as named messages to the
/// object "MsgResponse" (<see cref="ComSdkObservers"/>), which calls the one-shot delegates or the
/// named listener lists kept here. One per engine run (tests and tools run several engines in one
/// process), made on first use, when it initialises the Java side. Main thread.
/// </summary>
public sealed class NativeBridgingApi
{
    /// <summary>The app's bridge class.</summary>
    public const string BridgeClassName = "com.qvt.mj.lorn.HostCallUtils";

    /// <summary>The engine's player class, which knows the current activity.</summary>
    public const string EnginePlayerClassName = "org.mirel.engine.EnginePlayer";

    private IJavaClass? _enginePlayer;
    private object? _currentActivity;
    private IJavaClass? _androidCall;
    private bool _isInitSDK;

    public NativeBridgingApi()
    {
        Init();
    }

    public static NativeBridgingApi Instance => EngineLoop.Current.Services.GetOrAdd<NativeBridgingApi>();

    public string ResponseObj { get; } = ComSdkObservers.ObjectName;

    public Action<string>? DelegateAuth { get; set; }

    public Action<string>? DelegateShare { get; set; }

    public Action<string>? DelegateCertificationInfo { get; set; }

    public Action<string>? DelegateCertificationIntent { get; set; }

    public Dictionary<string, List<Action<string>>> CallBackDicts { get; } = new(StringComparer.Ordinal);

    /// <summary>Once: binds the engine's player class and its activity, and initialises the bridge class with the activity.</summary>
    public bool Init()
    {
        if (_isInitSDK)
        {
            return true;
        }
        _enginePlayer = JavaClasses.Find(EnginePlayerClassName);
        _currentActivity = _enginePlayer?.CallStatic("currentActivity");
        _androidCall = JavaClasses.Find(BridgeClassName);
        _androidCall?.CallStatic("init", _currentActivity);
        ComSdkObservers.EnsureReceiver();
        _isInitSDK = true;
        return true;
    }

    public string CallNativeFunction(string jsonString)
    {
        EngineLog.Log("=======================CallNativeFunction: " + jsonString);
        return _CallNativeFunction(jsonString);
    }

    public string _CallNativeFunction(string jsonString)
    {
        Init();
        return _androidCall?.CallStatic("_CallNativeFunction", jsonString) as string ?? string.Empty;
    }

    /// <summary>The static method's text result, without arguments when <paramref name="jsonString"/> is empty; the empty text on any error.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Scripts reach the bridge's calls through its instance.")]
    public string CallNativeFunctionByClassName(string className, string funName, string? jsonString)
    {
        try
        {
            var javaClass = JavaClasses.Find(className) ?? throw new InvalidOperationException("no class " + className);
            var result = string.IsNullOrEmpty(jsonString) ? javaClass.CallStatic(funName) : javaClass.CallStatic(funName, jsonString);
            return result as string ?? string.Empty;
        }
#pragma warning disable CA1031 // Whatever the Java side raises becomes the empty text.
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.LogWarning($"CallNativeFunctionByClassName {className}.{funName}: {e.Message}");
            return string.Empty;
        }
    }

    /// <summary>Appends <paramref name="cb"/> to the listeners of <paramref name="eventName"/>; the same callback may be added twice.</summary>
    public void AddCallBack(string eventName, Action<string> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        EngineLog.Log("ComSdkObservers AddCallBack eventName=" + eventName);
        if (!CallBackDicts.TryGetValue(eventName, out var list))
        {
            CallBackDicts[eventName] = list = [];
        }
        list.Add(cb);
    }

    public void ClearCallBackList(string eventName) => CallBackDicts.Remove(eventName);
}
