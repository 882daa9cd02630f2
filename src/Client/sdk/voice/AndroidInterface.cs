using Engine.Diagnostics;
using Mirel;

namespace TellamSdk;

/// <summary>
/// The voice SDK's Java manager object, got once from its class's static "getInstance". Without it
/// every call does nothing. Main thread.
/// </summary>
public sealed class AndroidInterface
{
    /// <summary>The SDK's manager class.</summary>
    public const string ManagerClassName = "com.tellam.sdk.live.TellamSdkManager";

    private readonly IJavaObject? _obj;

    public AndroidInterface()
    {
        _obj = JavaClasses.Find(ManagerClassName)?.CallStatic("getInstance") as IJavaObject;
        if (_obj is null)
        {
            EngineLog.LogError("_obj = null");
        }
    }

    public bool HasManager => _obj is not null;

    /// <summary>Calls the manager's method of that name with the arguments in order; nothing without a manager.</summary>
    public void Call(string methodName, params object?[] args) => _obj?.Call(methodName, args);
}
