using System.Text;
using Engine.Core;

namespace Engine.Assets;

/// <summary>A text or binary file as an asset: raw bytes, and their UTF-8 text (a byte-order mark is dropped).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
        Name = name;
    }

    public TextAsset(string text, string name = "")
        : this(Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), name)
    {
        _text = text;
    }

    /// <summary>A copy of the bytes.</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    public ReadOnlySpan<byte> ByteSpan => _bytes;

    public string text => _text ??= Utf8Text.Decode(_bytes);

    public override string ToString() => text;
}
