namespace TellamSdk;

/// <summary>Kinds of notification the voice SDK raises without being asked.</summary>
#pragma warning disable CA1028 // The SDK numbers its notifications as unsigned 32-bit values.
public enum PellListenerEven : uint
#pragma warning restore CA1028
{
    onTellamSdkLiveReconnectNotify = 0,
    onTellamSdkLiveRecordVolumeNotify = 1,
}
