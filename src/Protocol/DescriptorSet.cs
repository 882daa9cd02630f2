namespace Mahjong.Protocol;

/// <summary>
/// The serialized <c>FileDescriptorSet</c> of every message schema of package <c>mahjong</c>
/// (dependencies first), as the scripts' protobuf module loads it. The same bytes are written
/// beside the assembly as "mahjong.pb".
/// </summary>
public static class DescriptorSet
{
    public const string FileName = "mahjong.pb";

    /// <summary>A new copy of the set's bytes, read from the assembly's resources.</summary>
    public static byte[] ReadBytes()
    {
        using var stream = typeof(DescriptorSet).Assembly.GetManifestResourceStream(FileName)
            ?? throw new InvalidOperationException("The descriptor set is missing from the Protocol assembly.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
