using System.Text;

namespace Engine.IO;

/// <summary>Bounded reads and crash-safe writes of small text files.</summary>
public static class BoundedFile
{
    /// <summary>The file's text when it exists and is at most <paramref name="maxBytes"/> long; otherwise null.</summary>
    public static string? TryReadText(string path, int maxBytes)
    {
        var bytes = TryReadAll(path, maxBytes);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The file's bytes when it exists and is at most <paramref name="maxBytes"/> long; otherwise null.</summary>
    public static byte[]? TryReadAll(string path, long maxBytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Reads to the end rather than trusting the reported length (special files report none or too much).
            using var result = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (result.Length + read > maxBytes)
                {
                    return null;
                }
                result.Write(chunk, 0, read);
            }
            return result.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes to a temporary file beside the target, then renames it over the target.</summary>
    public static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }
}
