namespace Mirel.NativeSide;

/// <summary>
/// The client's own answer to the app's Java side on the desktop: the classes the bridges look up,
/// each answering through the same named messages as the phone's side would.
/// </summary>
internal static class DesktopNativeSide
{
    public static void RegisterInto(Dictionary<string, IJavaClass> classes)
    {
        classes[TellamSdk.AndroidInterface.ManagerClassName] = new VoiceSdkClass();
        classes[NativeBridgingApi.BridgeClassName] = new HostCallsClass();
    }
}
