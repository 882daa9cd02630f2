using System.Globalization;
using Mirel;

namespace BrackelCode;

/// <summary>
/// The update's settings in section "Mirel.Update" of the configuration: the resource-set
/// signing key and the file server's address (trust settings, which scripts can neither read nor
/// write), and the file server time-outs (connect 30 s, 30 s without a byte, whole request
/// 6000 s unless set).
/// </summary>
public static class UpdateSettings
{
    public const string Section = "Mirel.Update";

    /// <summary>Base64 of the DER SubjectPublicKeyInfo of the ECDSA P-256 key that signs resource sets.</summary>
    public static string ResSignPublicKey => AppEngine.GetConfig(Section, nameof(ResSignPublicKey), false).Trim();

    /// <summary>The file server's base address, ending in "/"; empty when there is none.</summary>
    public static string UpdateUrl => AppEngine.GetConfig(Section, nameof(UpdateUrl), false).Trim();

    public static TimeSpan ConnectTimeout => Seconds("ConnectTimeout", 30);

    /// <summary>How long a download may go without a byte arriving before it times out.</summary>
    public static TimeSpan StallTimeout => Seconds("StallTimeout", 30);

    public static TimeSpan RequestTimeout => Seconds("RequestTimeout", 6000);

    private static TimeSpan Seconds(string key, double fallback)
    {
        var text = AppEngine.GetConfig(Section, key, false);
        return TimeSpan.FromSeconds(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 ? seconds : fallback);
    }
}
