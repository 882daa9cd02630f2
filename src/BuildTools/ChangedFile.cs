namespace BuildTools;

/// <summary>
/// Output of the build-time generators: a file is rewritten only when its bytes change, so its time
/// stamp (and the copies and incremental steps downstream that go by it) stays put otherwise.
/// Compiled into each generator.
/// </summary>
internal static class ChangedFile
{
    /// <summary>Writes the file unless it already holds exactly these bytes; true when written.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (HoldsExactly(path, bytes))
        {
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }

    /// <summary>Compares without reading more than <paramref name="bytes"/> holds: a file of another length differs anyway.</summary>
    private static bool HoldsExactly(string path, byte[] bytes)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != bytes.Length)
        {
            return false;
        }
        var existing = new byte[bytes.Length];
        using (var stream = file.OpenRead())
        {
            stream.ReadExactly(existing);
        }
        return existing.AsSpan().SequenceEqual(bytes);
    }
}
