/*
 * Values live in a dictionary as boxed string, int or float. The constructor fills it from disk,
 * getters and setters then touch memory only, and nothing reaches the file until Save is called.
 * Each entry is stored as an object with one property whose name, s, i or f, records the type, so
 * loading restores the type that was set.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Key/value store of strings, ints and floats kept in one JSON file. <see cref="Save"/> writes a
/// temporary file and renames it over the old one, so a crash leaves either the old or the new
/// file. A file that cannot be read is moved aside as "prefs.broken-&lt;time&gt;", reported on the
/// error channel, and an empty store is used.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Largest preference file read, in bytes.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// True while memory differs from what was last loaded or saved. Load fills the dictionary
    /// directly, so a freshly read store starts out unchanged.
    /// </summary>
    private bool _dirty;

    public PreferenceStore(string directory)
    {
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>
    /// The stored type must match exactly, with no conversion: after SetFloat("x", 1f), GetInt("x",
    /// 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>
    /// The or-assignment keeps an earlier unsaved change pending when this key is absent.
    /// </summary>
    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes the store when it changed since the last save.</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        var entries = new JsonObject();
        foreach (var (key, value) in _values)
        {
            // The tag is needed because JSON has one number type: 3f is written as {"f":3}, which
            // would otherwise read back like an int.
            entries[key] = value switch
            {
                string s => new JsonObject { ["s"] = s },
                int i => new JsonObject { ["i"] = i },
                float f => new JsonObject { ["f"] = f },
                _ => throw new InvalidOperationException("unreachable"),
            };
        }
        var text = new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The temporary file sits in the same directory, so the move is a rename within one
        // volume.
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, FilePath, overwrite: true);
        // Cleared last, so that a write that throws leaves the change pending for the next Save.
        _dirty = false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"the file is larger than {MaxFileBytes} bytes");
            }
            // Both using variables are disposed before the catch body runs, so the file is closed
            // by the time it is moved aside.
            using var stream = File.OpenRead(FilePath);
            using var document = JsonDocument.Parse(stream, new JsonDocumentOptions { MaxDepth = 8 });
            ReadEntries(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // Drops entries read before the bad one, so a damaged file is never half loaded.
            _values.Clear();
            var aside = Path.Combine(Path.GetDirectoryName(FilePath)!, "prefs.broken-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
            File.Move(FilePath, aside, overwrite: true);
            EngineLog.LogError($"The preference file could not be read ({e.Message}); it was kept as {aside} and empty preferences are used.");
        }
    }

    private void ReadEntries(JsonElement root)
    {
        var entries = root.GetProperty("entries");
        foreach (var entry in entries.EnumerateObject())
        {
            // Single throws InvalidOperationException unless there is exactly one property; Load
            // treats that as an unreadable file. A repeated entry name overwrites the earlier
            // value.
            var kind = entry.Value.EnumerateObject().Single();
            _values[entry.Name] = kind.Name switch
            {
                "s" => kind.Value.GetString() ?? throw new InvalidDataException($"'{entry.Name}' has no text"),
                "i" => kind.Value.GetInt32(),
                "f" => kind.Value.GetSingle(),
                _ => throw new InvalidDataException($"'{entry.Name}' has the unknown kind '{kind.Name}'"),
            };
        }
    }
}
