using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The bundles of a resource set and what each depends on: the content of the asset
/// "AssetBundleManifest" of the manifest bundle (the bundle named like the platform folder),
/// which the engine loads as its <c>AssetBundleManifest</c>. Its JSON form:
/// <code>
/// { "format": 1, "bundles": [ { "name": "ui/login.prefab.ab", "dependencies": [ "ui/bg.png.ab" ],
///   "allDependencies": [ "ui/bg.png.ab" ] } ] }
/// </code>
/// "allDependencies" is the full transitive list, ordered so that every bundle comes after the
/// bundles it depends on (loading in list order loads dependencies first). Bundle names are
/// compared exactly (the resource set's names are lower case).
/// </summary>
public sealed class BundleDependencies
{
    /// <summary>Name of the manifest asset inside the manifest bundle (looked up ignoring case).</summary>
    public const string AssetName = "AssetBundleManifest";

    public const int MaxBundles = 100_000;
    public const int MaxBytes = 64 * 1024 * 1024;

    private readonly Dictionary<string, Entry> _bundles;

    private BundleDependencies(Dictionary<string, Entry> bundles)
    {
        _bundles = bundles;
    }

    /// <summary>
    /// The dependencies from each bundle's direct ones; computes the transitive lists. Throws
    /// <see cref="ArgumentException"/> naming the bundles for a dependency that is not listed or for a cycle.
    /// </summary>
    public static BundleDependencies FromDirectDependencies(IReadOnlyDictionary<string, IReadOnlyCollection<string>> direct)
    {
        ArgumentNullException.ThrowIfNull(direct);
        var sorted = direct.ToDictionary(p => p.Key, p => p.Value.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray(), StringComparer.Ordinal);
        foreach (var (bundle, dependencies) in sorted)
        {
            foreach (var dependency in dependencies)
            {
                if (!sorted.ContainsKey(dependency))
                {
                    throw new ArgumentException($"bundle '{bundle}' depends on '{dependency}', which is not in the set", nameof(direct));
                }
                if (dependency == bundle)
                {
                    throw new ArgumentException($"bundle '{bundle}' depends on itself", nameof(direct));
                }
            }
        }
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var bundle in sorted.Keys.Order(StringComparer.Ordinal))
        {
            var all = new List<string>();
            Visit(bundle, sorted, all, new HashSet<string>(StringComparer.Ordinal), [bundle]);
            all.Remove(bundle);
            entries[bundle] = new Entry(sorted[bundle], [.. all]);
        }
        return new BundleDependencies(entries);
    }

    /// <summary>Reads the JSON form; throws <see cref="AssetFormatException"/> naming what is wrong.</summary>
    public static BundleDependencies Parse(ReadOnlySpan<byte> json)
    {
        if (json.Length > MaxBytes)
        {
            throw new AssetFormatException($"the manifest is larger than {MaxBytes} bytes");
        }
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version) || version != BundleIndex.FormatVersion)
            {
                throw new AssetFormatException($"the manifest is not an object of format {BundleIndex.FormatVersion}");
            }
            if (!root.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxBundles)
            {
                throw new AssetFormatException($"the manifest's \"bundles\" is not an array of at most {MaxBundles}");
            }
            var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var where = $"bundles[{index++}]";
                var name = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                    ? n.GetString()! : throw new AssetFormatException($"the manifest's {where} has no name");
                if (!entries.TryAdd(name, new Entry(Names(item, "dependencies", where), Names(item, "allDependencies", where))))
                {
                    throw new AssetFormatException($"the manifest lists bundle '{name}' twice");
                }
            }
            foreach (var (name, entry) in entries)
            {
                var unknown = entry.All.Concat(entry.Direct).FirstOrDefault(d => !entries.ContainsKey(d));
                if (unknown is not null)
                {
                    throw new AssetFormatException($"the manifest's bundle '{name}' depends on '{unknown}', which it does not list");
                }
            }
            return new BundleDependencies(entries);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException("the manifest is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The JSON form, bundles in name order; the same manifest always gives the same bytes.</summary>
    public byte[] ToJson()
    {
        using var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", BundleIndex.FormatVersion);
            writer.WriteStartArray("bundles");
            foreach (var (name, entry) in _bundles.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                WriteNames(writer, "dependencies", entry.Direct);
                WriteNames(writer, "allDependencies", entry.All);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return output.ToArray();
    }

    /// <summary>Every bundle of the set, in name order.</summary>
    public string[] GetAllAssetBundles() => [.. _bundles.Keys.Order(StringComparer.Ordinal)];

    /// <summary>The bundles <paramref name="assetBundleName"/> references itself; empty for a bundle the manifest does not list.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName ?? string.Empty, out var entry) ? [.. entry.Direct] : [];

    /// <summary>Every bundle <paramref name="assetBundleName"/> needs, directly or not, dependencies first; empty for a bundle the manifest does not list.</summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        _bundles.TryGetValue(assetBundleName ?? string.Empty, out var entry) ? [.. entry.All] : [];

    private static void Visit(string bundle, Dictionary<string, string[]> direct, List<string> order, HashSet<string> done, List<string> path)
    {
        foreach (var dependency in direct[bundle])
        {
            if (path.Contains(dependency))
            {
                throw new ArgumentException("dependency cycle: " + string.Join(" -> ", path.SkipWhile(b => b != dependency).Append(dependency)), nameof(direct));
            }
            if (done.Contains(dependency))
            {
                continue;
            }
            path.Add(dependency);
            Visit(dependency, direct, order, done, path);
            path.RemoveAt(path.Count - 1);
        }
        if (done.Add(bundle))
        {
            order.Add(bundle);
        }
    }

    private static string[] Names(JsonElement item, string member, string where)
    {
        if (!item.TryGetProperty(member, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxBundles)
        {
            throw new AssetFormatException($"the manifest's {where}.{member} is not an array");
        }
        return [.. list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new AssetFormatException($"the manifest's {where}.{member} holds a non-string"))];
    }

    private static void WriteNames(Utf8JsonWriter writer, string member, IEnumerable<string> names)
    {
        writer.WriteStartArray(member);
        foreach (var name in names)
        {
            writer.WriteStringValue(name);
        }
        writer.WriteEndArray();
    }

    private sealed record Entry(string[] Direct, string[] All);
}
