using Engine.Diagnostics;

namespace TellamSdk;

/// <summary>
/// Listeners for the notifications of the voice SDK, by kind. Adding and removing hold the
/// table's lock; an error of a listener is logged and goes no further.
/// </summary>
public static class PellEventListenerManager
{
    private static readonly Lock _lock = new();
    private static readonly Dictionary<PellListenerEven, Callback<string>> mProtocolEventTable = [];

    public static void AddListener(PellListenerEven protocolEnum, Callback<string> kHandler)
    {
        ArgumentNullException.ThrowIfNull(kHandler);
        lock (_lock)
        {
            mProtocolEventTable[protocolEnum] = mProtocolEventTable.TryGetValue(protocolEnum, out var listeners) ? listeners + kHandler : kHandler;
        }
    }

    /// <summary>Removes one registration of <paramref name="kHandler"/>; the kind's entry goes when none is left.</summary>
    public static void RemoveListener(PellListenerEven protocolEnum, Callback<string> kHandler)
    {
        ArgumentNullException.ThrowIfNull(kHandler);
        lock (_lock)
        {
            if (!mProtocolEventTable.TryGetValue(protocolEnum, out var listeners))
            {
                return;
            }
            var rest = listeners - kHandler;
            if (rest is null)
            {
                mProtocolEventTable.Remove(protocolEnum);
            }
            else
            {
                mProtocolEventTable[protocolEnum] = rest;
            }
        }
    }

    public static void Invoke(PellListenerEven protocolEnum, string arg1)
    {
        Callback<string>? listeners;
        lock (_lock)
        {
            mProtocolEventTable.TryGetValue(protocolEnum, out listeners);
        }
        try
        {
            listeners?.Invoke(arg1);
        }
#pragma warning disable CA1031 // A listener's fault must not reach the SDK that raised the notification.
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.LogException(e);
        }
    }

    public static void UnInit()
    {
        lock (_lock)
        {
            mProtocolEventTable.Clear();
        }
    }
}
