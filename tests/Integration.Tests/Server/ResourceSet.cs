/*
 * Writes a small resource tree to disk for tests to use, and keeps the same bytes in Files so that
 * a test can compare what it receives. The manifest entries are computed from those bytes, so they
 * agree with the files written.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Integration.Tests.Server;

/// <summary>A small resource set as the packaging tool lays it out: a platform folder with bundles, the script package and ResConfig.json.</summary>
internal static class ResourceSet
{
    /// <summary>
    /// Initialised once per process, so the random bundle keeps the same content for every reader
    /// and every Write.
    /// </summary>
    public static IReadOnlyDictionary<string, byte[]> Files { get; } = new Dictionary<string, byte[]>(StringComparer.Ordinal)
    {
        ["Linux/Linux"] = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray(),
        ["Linux/alllua.k"] = Encoding.UTF8.GetBytes(new string('k', 5000)),
        ["Linux/ui/lobby.prefab.ab"] = RandomNumberGenerator.GetBytes(70_000),
    };

    public static void Write(string root)
    {
        var entries = new List<object>();
        foreach (var (path, bytes) in Files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
#pragma warning disable CA5351 // The resource format names its checksums MD5; they detect damage, not tampering.
            entries.Add(new { name = path, size = bytes.Length, md5 = Convert.ToHexStringLower(MD5.HashData(bytes)) });
#pragma warning restore CA5351
        }
        // Written after the loop, when the entries are complete; the manifest does not list
        // itself.
        File.WriteAllText(Path.Combine(root, "Linux", "ResConfig.json"), JsonSerializer.Serialize(new { version = "1.0.0.1", files = entries }));
    }
}
