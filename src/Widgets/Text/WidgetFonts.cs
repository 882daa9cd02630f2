using Engine.Diagnostics;

namespace Widgets.Text;

/// <summary>
/// The face labels use when they name no font: the system's CJK face (fonts-wqy-microhei, the
/// one the desktop draws such text with), or <see cref="FixedMetrics"/> when it cannot be read.
/// </summary>
public static class WidgetFonts
{
    public const string SystemFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>Largest font file read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // Process-wide: read-only metrics of the system's default face.
    private static readonly Lazy<IGlyphMetrics> _default = new(LoadDefault);

    public static IGlyphMetrics DefaultMetrics => _default.Value;

    private static IGlyphMetrics LoadDefault()
    {
        try
        {
            using var stream = File.OpenRead(SystemFontPath);
            if (stream.Length is 0 or > MaxFileBytes)
            {
                EngineLog.LogWarning($"Font {SystemFontPath} has an unexpected size ({stream.Length} bytes): labels are laid out with fixed advances.");
                return FixedMetrics.Instance;
            }
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            return new TrueTypeMetrics(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Engine.Assets.AssetFormatException)
        {
            EngineLog.LogWarning($"Font {SystemFontPath} could not be read ({e.Message}): labels are laid out with fixed advances.");
            return FixedMetrics.Instance;
        }
    }
}
