using Engine.Core;
using Engine.Diagnostics;

namespace Mirel;

/// <summary>
/// Receives the Java side's replies on the scene object "MsgResponse": the one-shot delegates of
/// <see cref="NativeBridgingApi"/> are called once and cleared; general replies ("Receive") carry
/// an event name, the separator "._." and a payload, and go to that name's listeners in order.
/// Main thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Replies arrive as named messages, which reach instance methods only.")]
public sealed class ComSdkObservers : Behaviour
{
    public const string ObjectName = "MsgResponse";
    public const string Separator = "._.";

    private bool _clearsOnStart = true;

    /// <summary>Makes the object "MsgResponse" with this component (kept across scene loads) when no active one exists.</summary>
    public static void EnsureReceiver()
    {
        if (SceneObject.Find("/" + ObjectName) is { } existing && existing.GetComponent<ComSdkObservers>() is not null)
        {
            return;
        }
        var host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        // Made on the bridge's first use: delegates set in this frame belong to requests already under way.
        host.AddComponent<ComSdkObservers>()._clearsOnStart = false;
    }

    /// <summary>A receiver placed in a scene starts with no one-shot delegate set.</summary>
    protected override void Start()
    {
        if (!_clearsOnStart)
        {
            return;
        }
        var api = NativeBridgingApi.Instance;
        api.DelegateAuth = null;
        api.DelegateShare = null;
        api.DelegateCertificationInfo = null;
        api.DelegateCertificationIntent = null;
    }

    private void AuthorizeSuccess(string result) => Logged(nameof(AuthorizeSuccess), result, Take(api => api.DelegateAuth, api => api.DelegateAuth = null));

    private void AuthorizeFail(string result) => Logged(nameof(AuthorizeFail), result, Take(api => api.DelegateAuth, api => api.DelegateAuth = null));

    private void ShareSuccess(string result) => Logged(nameof(ShareSuccess), result, Take(api => api.DelegateShare, api => api.DelegateShare = null));

    private void ShareFailed(string result) => Logged(nameof(ShareFailed), result, Take(api => api.DelegateShare, api => api.DelegateShare = null));

    private void CertificationInfoResult(string result) =>
        Take(api => api.DelegateCertificationInfo, api => api.DelegateCertificationInfo = null)?.Invoke(result);

    private void CertificationIntentResult(string result) =>
        Take(api => api.DelegateCertificationIntent, api => api.DelegateCertificationIntent = null)?.Invoke(result);

    private void Receive(string result)
    {
        EngineLog.Log("ComSdkObservers Receive=" + result);
        var at = result.IndexOf(Separator, StringComparison.Ordinal);
        if (at < 0)
        {
            EngineLog.LogWarning("ComSdkObservers: a reply without \"" + Separator + "\" is ignored: " + result);
            return;
        }
        var eventName = result[..at];
        var payload = result[(at + Separator.Length)..];
        EngineLog.Log("ComSdkObservers eventName=" + eventName + "   result=" + payload);
        if (NativeBridgingApi.Instance.CallBackDicts.TryGetValue(eventName, out var listeners))
        {
            foreach (var listener in listeners.ToArray())
            {
                listener(payload);
            }
        }
    }

    private static void Logged(string method, string result, Action<string>? callback)
    {
        EngineLog.Log(method + " ======================= " + result);
        callback?.Invoke(result);
    }

    /// <summary>The stored delegate, cleared before it is called so that a new request made inside it keeps its own.</summary>
    private static Action<string>? Take(Func<NativeBridgingApi, Action<string>?> get, Action<NativeBridgingApi> clear)
    {
        var api = NativeBridgingApi.Instance;
        var callback = get(api);
        clear(api);
        return callback;
    }
}
