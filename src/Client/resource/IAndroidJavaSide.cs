namespace Mirel;

/// <summary>
/// The app's Java side as the client reaches it on Android. Other platforms have none:
/// <see cref="MirelAndroidPlugin.JavaSide"/> is then <see cref="NoJavaSide"/>, which finds nothing.
/// </summary>
public interface IAndroidJavaSide
{
    /// <summary>The app's Java asset class, or null when the app has none.</summary>
    IJavaAssetClass? FindAssetClass();

    /// <summary>The engine's current activity, or null when there is none.</summary>
    IAndroidActivity? CurrentActivity { get; }

    /// <summary>"android.os.Environment.getExternalStorageDirectory().getPath()", or null when there is no such storage; raises when the call fails.</summary>
    string? GetExternalStorageDirectory();
}

/// <summary>The static methods of the app's Java asset class; paths are relative to the APK's assets root.</summary>
public interface IJavaAssetClass
{
    bool isAssetExists(string path);

    string getAssetString(string path);

    byte[] getAssetBytes(string path);
}

/// <summary>What the client asks of the current activity.</summary>
public interface IAndroidActivity
{
    /// <summary>The support library's permission check ("android.support.v4.content.PermissionChecker.checkSelfPermission") of <paramref name="permission"/>.</summary>
    bool IsPermissionGranted(string permission);

    /// <summary>The "phone" system service's getImei(0), or its getMeid() when <paramref name="meid"/>; raises on failure.</summary>
    string GetPhoneId(bool meid);
}

/// <summary>The Java side of every platform but Android: there is none.</summary>
public sealed class NoJavaSide : IAndroidJavaSide
{
    public IAndroidActivity? CurrentActivity => null;

    public IJavaAssetClass? FindAssetClass() => null;

    public string? GetExternalStorageDirectory() => null;
}
