using Engine.Diagnostics;
using EngineFont = Engine.Rendering.Font;

namespace Desktop.Text;

/// <summary>
/// Baked fonts by face and pixel size, for drawing the engine's text: an engine font asset, or
/// (for none) the system CJK face. At most <see cref="MaxFonts"/> are kept; the least recently
/// used goes first. Needs the GL context; main thread.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int MaxFonts = 16;

    private readonly Dictionary<(EngineFont? Asset, int Size), (DynamicFont Font, long LastUsed)> _fonts = [];
    private readonly Dictionary<EngineFont, byte[]?> _faces = [];
    private readonly Lazy<byte[]?> _systemFace;
    private long _uses;

    public FontCache(string systemFacePath = DynamicFont.SystemCjkPath)
    {
        _systemFace = new Lazy<byte[]?>(() => DynamicFont.ReadFace(systemFacePath), LazyThreadSafetyMode.None);
    }

    public DynamicFont Get(EngineFont? asset, int size)
    {
        if (asset is { IsDestroyed: true })
        {
            asset = null;
        }
        var key = (asset, size);
        if (!_fonts.TryGetValue(key, out var entry))
        {
            Evict();
            entry.Font = DynamicFont.FromFace(asset is null ? _systemFace.Value : Face(asset), size);
        }
        _fonts[key] = (entry.Font, ++_uses);
        return entry.Font;
    }

    public void Dispose()
    {
        foreach (var (font, _) in _fonts.Values)
        {
            font.Dispose();
        }
        _fonts.Clear();
    }

    private byte[]? Face(EngineFont asset)
    {
        if (!_faces.TryGetValue(asset, out var face))
        {
            face = TrueTypeCollection.FirstFace(asset.bytes);
            if (face is null)
            {
                EngineLog.LogWarning($"Font '{asset.Name}' is damaged: its text is drawn in the default font.");
            }
            _faces[asset] = face;
        }
        return face;
    }

    private void Evict()
    {
        if (_fonts.Count < MaxFonts)
        {
            return;
        }
        var oldest = _fonts.MinBy(pair => pair.Value.LastUsed);
        oldest.Value.Font.Dispose();
        _fonts.Remove(oldest.Key);
    }
}
