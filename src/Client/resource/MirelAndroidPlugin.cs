using Engine.Platform;

namespace Mirel;

/// <summary>
/// The bridge to the app's Java side: files inside the APK and the phone's identifiers. The Java
/// asset class and the activity are bound on first use through <see cref="JavaSide"/>; when
/// either is missing (every platform but Android) the asset calls raise
/// <see cref="InvalidOperationException"/> saying that the framework's Android plug-in is missing,
/// and the identifiers are empty. Main thread.
/// </summary>
public static class MirelAndroidPlugin
{
    public const string ReadPhoneStatePermission = "android.permission.READ_PHONE_STATE";

    private static IAndroidJavaSide _javaSide = new NoJavaSide();
    private static IJavaAssetClass? _helper;

    /// <summary>How the Java side is reached; an Android host sets it before first use, for the whole process (the app has one Java side).</summary>
    public static IAndroidJavaSide JavaSide
    {
        get => _javaSide;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _javaSide = value;
            _helper = null;
        }
    }

    public static bool IsAssetExists(string path) => Helper().isAssetExists(path);

    public static string GetAssetString(string path) => Helper().getAssetString(path);

    public static byte[] GetAssetBytes(string path) => Helper().getAssetBytes(path);

    /// <summary>The IMEI when on Android with the phone-state permission granted; otherwise, or on failure, empty.</summary>
    public static string GetDeviceIMEI() => PhoneId(meid: false, "imei====", "imei没有===");

    /// <summary>The MEID, as <see cref="GetDeviceIMEI"/>.</summary>
    public static string GetDeviceMEID() => PhoneId(meid: true, "meid=====", "meid没有===");

    private static IJavaAssetClass Helper()
    {
        if (_helper is not null)
        {
            return _helper;
        }
        var helper = _javaSide.FindAssetClass();
        if (helper is null || _javaSide.CurrentActivity is null)
        {
            throw new InvalidOperationException(
                $"MirelAndroidPlugin: the framework's Android plug-in is missing (its Java asset class or the activity cannot be bound; running on {Application.platform}, not on Android).");
        }
        return _helper = helper;
    }

    private static string PhoneId(bool meid, string found, string failed)
    {
        if (Application.platform != RuntimePlatform.Android)
        {
            return string.Empty;
        }
        try
        {
            var activity = _javaSide.CurrentActivity ?? throw new InvalidOperationException("there is no current activity");
            if (!activity.IsPermissionGranted(ReadPhoneStatePermission))
            {
                return string.Empty;
            }
            var id = activity.GetPhoneId(meid);
            Log.Info(found + "{0}", id);
            return id;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UnauthorizedAccessException)
        {
            Log.Info(failed + "{0}", e.Message);
            return string.Empty;
        }
    }
}
