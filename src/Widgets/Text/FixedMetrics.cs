namespace Widgets.Text;

/// <summary>
/// Metrics without a font file: half a size for narrow characters, a whole size for wide ones
/// (East Asian scripts and full-width forms), so layout stays deterministic where no face exists.
/// </summary>
public sealed class FixedMetrics : IGlyphMetrics
{
    public static FixedMetrics Instance { get; } = new();

    public float Advance(int codepoint, float size) => IsWide(codepoint) ? size : size / 2f;

    public bool HasGlyph(int codepoint) => true;

    /// <summary>Characters drawn a full square wide (and between which lines may break).</summary>
    public static bool IsWide(int codepoint) =>
        codepoint is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
        or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6)
        or (>= 0x20000 and <= 0x3FFFD);
}
