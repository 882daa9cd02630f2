using System.Text;

namespace Engine.Assets;

/// <summary>The text of a text file's bytes as the engine reads it: UTF-8, a leading byte-order mark dropped.</summary>
public static class Utf8Text
{
    public static string Decode(ReadOnlySpan<byte> data)
    {
        var bom = Encoding.UTF8.Preamble;
        if (data.StartsWith(bom))
        {
            data = data[bom.Length..];
        }
        return Encoding.UTF8.GetString(data);
    }
}
