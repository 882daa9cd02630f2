using System.Collections.Frozen;

namespace Ostrand.Binding;

/// <summary>
/// The binding layer's own Lua scripts, embedded in the assembly: the modules its loader serves
/// to scripts, and the host's internal chunks (paths under "host/").
/// </summary>
internal static class BuiltinScripts
{
    private const string Prefix = "Ostrand.Binding.";

    /// <summary>Module names the built-in loader serves, with their script paths.</summary>
    public static FrozenDictionary<string, string> Modules { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["perf.memory"] = "perf/memory.lua",
        ["perf.profiler"] = "perf/profiler.lua",
        ["nlua.util"] = "nlua/util.lua",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, byte[]> _sources = LoadAll();

    /// <summary>The bytes of an embedded script by its path below lua/ ("host/bootstrap.lua").</summary>
    public static byte[] Read(string path) =>
        _sources.TryGetValue(path, out var bytes) ? bytes : throw new InvalidOperationException("Missing built-in Lua script " + path);

    private static FrozenDictionary<string, byte[]> LoadAll()
    {
        var assembly = typeof(BuiltinScripts).Assembly;
        var sources = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            sources[name[Prefix.Length..].Replace('\\', '/')] = bytes;
        }
        return sources.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
