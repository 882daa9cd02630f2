using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Rendering;

namespace Widgets.Text;

/// <summary>
/// Advances read from a TrueType or OpenType face (the first face of a collection): the
/// character map ("cmap", formats 4 and 12), the horizontal metrics ("hmtx", "hhea") and the
/// units per em ("head"). Scaled as the desktop's rasteriser scales them, so that
/// <c>size</c> pixels span the face's ascender to descender. Every offset is checked against
/// the data; a face that does not hold together raises <see cref="AssetFormatException"/>.
/// </summary>
public sealed class TrueTypeMetrics : IGlyphMetrics
{
    // Attached to the font object rather than to an engine run: read-only data of that font,
    // gone with it, whichever run made it.
    private static readonly ConditionalWeakTable<Font, TrueTypeMetrics> _byFont = [];

    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _metricCount;
    private readonly int _glyphCount;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly Dictionary<int, int> _glyphs = [];

    public TrueTypeMetrics(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        var face = Read32(0) == 0x74746366 ? (int)Read32(12) : 0; // "ttcf": the first face's table directory
        var tables = Read16(face + 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = face + 12 + (16 * i);
            var offset = (int)Math.Min(Read32(record + 8), int.MaxValue);
            switch (Read32(record))
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
        {
            throw new AssetFormatException("font lacks one of the tables head, hhea, hmtx, cmap, maxp");
        }
        unitsPerEm = Read16(head + 18);
        ascender = (short)Read16(hhea + 4);
        descender = (short)Read16(hhea + 6);
        _metricCount = Read16(hhea + 34);
        _glyphCount = Read16(maxp + 4);
        if (unitsPerEm == 0 || ascender - descender <= 0 || _metricCount == 0)
        {
            throw new AssetFormatException("font has no usable vertical metrics");
        }
        _hmtx = hmtx;
        Read16(hmtx + (4 * (_metricCount - 1)));
        (_cmap, _cmapFormat) = FindCharacterMap(cmap);
    }

    public int unitsPerEm { get; }

    /// <summary>Top of the tallest glyphs above the baseline, in font units.</summary>
    public int ascender { get; }

    /// <summary>Bottom below the baseline, in font units (negative).</summary>
    public int descender { get; }

    /// <summary>Distance of the baseline below the top of a line at <paramref name="size"/> pixels.</summary>
    public float Baseline(float size) => ascender * size / (ascender - descender);

    /// <summary>The metrics of a font asset, read once per font.</summary>
    public static TrueTypeMetrics Of(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        return _byFont.GetValue(font, static f => new TrueTypeMetrics(f.bytes));
    }

    public float Advance(int codepoint, float size)
    {
        var glyph = Glyph(codepoint);
        var index = Math.Min(glyph, _metricCount - 1);
        return Read16(_hmtx + (4 * index)) * size / (ascender - descender);
    }

    public bool HasGlyph(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>The glyph index of a codepoint (0, the missing glyph, when the face has none).</summary>
    public int Glyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var known))
        {
            return known;
        }
        var glyph = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        if (glyph >= _glyphCount)
        {
            glyph = 0;
        }
        _glyphs[codepoint] = glyph;
        return glyph;
    }

    private (int Offset, int Format) FindCharacterMap(int cmap)
    {
        var count = Read16(cmap + 2);
        var best = (-1, 0);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = Read16(record);
            var encoding = Read16(record + 2);
            var offset = cmap + (int)Math.Min(Read32(record + 4), int.MaxValue / 2);
            var format = Read16(offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }
            if (format == 12)
            {
                return (offset, 12);
            }
            if (format == 4 && best.Item1 < 0)
            {
                best = (offset, 4);
            }
        }
        return best.Item1 >= 0 ? best : throw new AssetFormatException("font has no Unicode character map of format 4 or 12");
    }

    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        var t = _cmap;
        var segments = Read16(t + 6) / 2;
        var ends = t + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var ranges = deltas + (2 * segments);
        // Binary search for the first segment whose end is at or past the codepoint.
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Read16(ends + (2 * mid)) < codepoint)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        if (segments == 0 || Read16(ends + (2 * lo)) < codepoint)
        {
            return 0;
        }
        var start = Read16(starts + (2 * lo));
        if (codepoint < start)
        {
            return 0;
        }
        var delta = Read16(deltas + (2 * lo));
        var rangeAt = ranges + (2 * lo);
        var range = Read16(rangeAt);
        if (range == 0)
        {
            return (codepoint + delta) & 0xFFFF;
        }
        var glyph = Read16(rangeAt + range + (2 * (codepoint - start)));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int codepoint)
    {
        var groups = (int)Math.Min(Read32(_cmap + 12), int.MaxValue / 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var group = _cmap + 16 + (12 * mid);
            var start = Read32(group);
            var end = Read32(group + 4);
            if (codepoint < start)
            {
                hi = mid - 1;
            }
            else if (codepoint > end)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)Math.Min(Read32(group + 8) + (uint)codepoint - start, int.MaxValue);
            }
        }
        return 0;
    }

    private int Read16(int offset) =>
        offset >= 0 && offset <= _data.Length - 2 ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset)) : throw Truncated();

    private uint Read32(int offset) =>
        offset >= 0 && offset <= _data.Length - 4 ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset)) : throw Truncated();

    private static AssetFormatException Truncated() => new("font table reaches past the end of the data");
}
