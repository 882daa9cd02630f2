using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Text;

/// <summary>
/// A TrueType face baked by raylib at one pixel size, growing with the text it is asked to draw:
/// raylib bakes a fixed set of glyphs into a texture, and all of CJK would be a very large one, so
/// the font starts with printable ASCII and is rebuilt from the face's bytes when text brings
/// characters it lacks (up to <see cref="MaxGlyphs"/>). Without a usable face it is raylib's
/// default font. Needs the window's GL context; main thread.
/// </summary>
internal sealed class DynamicFont : IDisposable
{
    /// <summary>The CJK face of fonts-wqy-microhei, the desktop's default for text.</summary>
    public const string SystemCjkPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>Largest font file read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Most glyphs baked; characters beyond these show as raylib's missing-glyph mark.</summary>
    public const int MaxGlyphs = 6000;

    private readonly byte[]? _face;
    private readonly SortedSet<int> _codepoints = [];
    private bool _ownsFont;

    private DynamicFont(byte[]? face, int size)
    {
        _face = face;
        Size = size;
        for (var c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }
        Font = Raylib.GetFontDefault();
        if (face is not null)
        {
            Rebuild();
        }
    }

    public Font Font { get; private set; }

    /// <summary>Pixel height the glyphs are baked at, and should be drawn at.</summary>
    public int Size { get; }

    public bool IsDefaultFont => !_ownsFont;

    /// <summary>The face in a font file (the first face of a collection); raylib's default font when the file is missing or damaged (a warning says why).</summary>
    public static DynamicFont FromFile(string path, int size = 18)
    {
        var face = ReadFace(path);
        // raylib's default font is a 10-pixel bitmap font: drawn twice as large it stays sharp and readable.
        return new DynamicFont(face, face is null ? 20 : size);
    }

    /// <summary>A face (a plain font file's bytes, see <see cref="TrueTypeCollection.FirstFace"/>) at <paramref name="size"/>; null: raylib's default font.</summary>
    public static DynamicFont FromFace(byte[]? face, int size) => new(face, size);

    /// <summary>Makes sure the font can draw every character of <paramref name="texts"/> (up to <see cref="MaxGlyphs"/>), rebuilding it at most once.</summary>
    public void Cover(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (_face is null)
        {
            return;
        }
        var added = false;
        foreach (var text in texts)
        {
            added |= Add(text);
        }
        if (added)
        {
            Rebuild();
        }
    }

    /// <summary>As <see cref="Cover(IEnumerable{string})"/> for one text.</summary>
    public void Cover(string text)
    {
        if (_face is not null && Add(text))
        {
            Rebuild();
        }
    }

    public void Dispose() => Release();

    private bool Add(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && _codepoints.Count < MaxGlyphs)
            {
                added |= _codepoints.Add(rune.Value);
            }
        }
        return added;
    }

    private void Rebuild()
    {
        var font = Raylib.LoadFontFromMemory(".ttf", _face!, Size, [.. _codepoints], _codepoints.Count);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            return;
        }
        Release();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;
        _ownsFont = true;
    }

    private void Release()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(Font);
            Font = Raylib.GetFontDefault();
            _ownsFont = false;
        }
    }

    /// <summary>The first face of a font file, or null (with a warning) when it is missing, too large or damaged.</summary>
    public static byte[]? ReadFace(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length is 0 or > MaxFileBytes)
            {
                EngineLog.LogWarning($"Font {path} has an unexpected size ({stream.Length} bytes): using the default font.");
                return null;
            }
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            var face = TrueTypeCollection.FirstFace(data);
            if (face is null)
            {
                EngineLog.LogWarning($"Font {path} is damaged: using the default font.");
            }
            return face;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"Font {path} could not be read ({e.Message}): using the default font.");
            return null;
        }
    }
}
