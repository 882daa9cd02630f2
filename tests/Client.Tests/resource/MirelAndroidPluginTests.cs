/*
 * Checks that MirelAndroidPlugin passes its calls to the static JavaSide, first with no Java side
 * bound and then with a fake one. FakeJavaSide plays the bridge, the asset class and the activity
 * at once, so whatever the plug-in looks up leads back to the same object.
 */
using Mirel;

namespace Client.Tests.Resource;

public sealed class MirelAndroidPluginTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose()
    {
        // JavaSide is static and outlives the test, so it is put back here; otherwise the fake
        // would go on answering in tests that expect no Android.
        MirelAndroidPlugin.JavaSide = new NoJavaSide();
        _engine.Dispose();
    }

    [Fact]
    public void Off_Android_the_asset_calls_say_the_plug_in_is_missing_and_the_identifiers_are_empty()
    {
        // The two groups of calls differ off Android: asset calls throw, while the identifier
        // calls return an empty string that callers can use without a catch.
        var error = Assert.Throws<InvalidOperationException>(() => MirelAndroidPlugin.IsAssetExists("a.txt"));
        Assert.Contains("Android plug-in is missing", error.Message, StringComparison.Ordinal);
        Assert.Contains("not on Android", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => MirelAndroidPlugin.GetAssetBytes("a.txt"));
        Assert.Equal(string.Empty, MirelAndroidPlugin.GetDeviceIMEI());
        Assert.Equal(string.Empty, MirelAndroidPlugin.GetDeviceMEID());
    }

    [Fact]
    public void A_bound_Java_side_answers_the_asset_calls()
    {
        MirelAndroidPlugin.JavaSide = new FakeJavaSide();

        // The fake answers by the ending of the path, so one true and one false show that the path
        // arrives and the answer comes back.
        Assert.True(MirelAndroidPlugin.IsAssetExists("Bundles/a.ab"));
        Assert.False(MirelAndroidPlugin.IsAssetExists("b"));
        Assert.Equal("text of b", MirelAndroidPlugin.GetAssetString("b"));
        Assert.Equal([1, 2], MirelAndroidPlugin.GetAssetBytes("b"));
    }

    private sealed class FakeJavaSide : IAndroidJavaSide, IJavaAssetClass, IAndroidActivity
    {
        public IAndroidActivity? CurrentActivity => this;

        public IJavaAssetClass? FindAssetClass() => this;

        public string? GetExternalStorageDirectory() => "/sdcard";

        public bool isAssetExists(string path) => path.EndsWith(".ab", StringComparison.Ordinal);

        public string getAssetString(string path) => "text of " + path;

        public byte[] getAssetBytes(string path) => [1, 2];

        public bool IsPermissionGranted(string permission) => true;

        public string GetPhoneId(bool meid) => meid ? "meid" : "imei";
    }
}
