using System.Globalization;
using Mirel;

namespace BrackelCode;

/// <summary>
/// The update's settings in section "Mirel.Update" of the configuration: the resource-set
/// signing key and the file server time-outs (connect 30 s and whole request 6000 s unless set).
/// </summary>
public static class UpdateSettings
{
    public const string Section = "Mirel.Update";

    /// <summary>Base64 of the DER SubjectPublicKeyInfo of the ECDSA P-256 key that signs resource sets.</summary>
    public static string ResSignPublicKey => AppEngine.GetConfig(Section, nameof(ResSignPublicKey), false).Trim();

    public static TimeSpan ConnectTimeout => Seconds("ConnectTimeout", 30);

    public static TimeSpan RequestTimeout => Seconds("RequestTimeout", 6000);

    private static TimeSpan Seconds(string key, double fallback)
    {
        var text = AppEngine.GetConfig(Section, key, false);
        return TimeSpan.FromSeconds(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 ? seconds : fallback);
    }
}
