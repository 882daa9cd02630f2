using System.Security.Cryptography;
using System.Text.Json;

namespace ResPack.Build;

/// <summary>
/// Writes "ResConfig.json": the set's version and, for every file, its path below the package
/// root, size and lower-case MD5 ("resFiles": bundles and the manifest bundle, in path order;
/// "luaFiles": the script package).
/// </summary>
internal static class ResConfigWriter
{
    public const string FileName = "ResConfig.json";

    public static byte[] Write(string version, string updateUrl, IEnumerable<(string FileName, byte[] Bytes)> resFiles, IEnumerable<(string FileName, byte[] Bytes)> luaFiles)
    {
        using var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteString("updateUrl", updateUrl);
            writer.WriteString("version", version);
            Records(writer, "resFiles", resFiles);
            Records(writer, "luaFiles", luaFiles);
            writer.WriteEndObject();
        }
        return output.ToArray();
    }

    private static void Records(Utf8JsonWriter writer, string name, IEnumerable<(string FileName, byte[] Bytes)> files)
    {
        writer.WriteStartArray(name);
        foreach (var (fileName, bytes) in files.OrderBy(f => f.FileName, StringComparer.Ordinal))
        {
            writer.WriteStartObject();
            writer.WriteString("fileName", fileName);
            writer.WriteNumber("size", bytes.LongLength);
            writer.WriteString("md5", Md5(bytes));
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    // MD5 is what the file format records: it detects damaged downloads, while the set's
    // integrity rests on its signature.
#pragma warning disable CA5351
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
#pragma warning restore CA5351
}
