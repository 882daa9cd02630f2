using Engine.Assets;
using Engine.IO;
using Engine.Loop;
using Engine.Platform;

namespace Mirel;

public sealed partial class AppEngine
{
    /// <summary>Name of the packaged configuration text and of the optional override file in the data folder (+ ".ini").</summary>
    public const string ConfigsName = EngineConfigs.PackagedName;

    /// <summary>Largest override file read, in bytes.</summary>
    public const int MaxConfigOverrideBytes = EngineConfigs.MaxFileBytes;

    // Process-wide: what the host learnt about its surroundings (the embedded servers' addresses)
    // before any engine ran holds for every run.
    private static readonly Dictionary<(string Section, string Key), string> _hostConfigs = [];

    /// <summary>
    /// Sets a value the host learns only at run time (the address of the embedded file server) over
    /// the packaged and override values: in the kept configuration and in every one read later in
    /// this process. Before the engine runs or on its main thread.
    /// </summary>
    /// <exception cref="ArgumentException">A section, key or value that cannot stand on one INI line.</exception>
    public static void SetHostConfig(string section, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(section);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (section.Length == 0 || key.Length == 0 || section.IndexOfAny(['[', ']', ';', '\r', '\n']) >= 0
            || key.IndexOfAny(['=', ';', '[', '\r', '\n']) >= 0 || key.Trim() != key || value.IndexOfAny([';', '\r', '\n']) >= 0)
        {
            throw new ArgumentException($"[{section}] {key} = {value} cannot be written as one configuration line");
        }
        _hostConfigs[(section, key)] = value;
        KeptConfigs?.Merge(HostLine(section, key, value));
    }

    /// <summary>
    /// The parsed configuration: the packaged text asset <paramref name="fileName"/> (none gives
    /// an empty configuration), with "{fileName}.ini" of the data folder merged over it when present.
    /// Kept for the engine run once parsed unless <paramref name="forceReload"/>; without a running
    /// engine (tools and tests that only read the packaged text) read afresh each time.
    /// </summary>
    public static EngineConfigs PreloadConfigs(string fileName, bool forceReload)
    {
        if (EngineLoop.CurrentOrNull is null)
        {
            return LoadConfigs(fileName, null);
        }
        var run = State;
        if (run.Configs is null || forceReload)
        {
            run.Configs = LoadConfigs(fileName, Application.persistentDataPath);
        }
        return run.Configs;
    }

    /// <summary>
    /// Reads the configuration afresh, without keeping it: the packaged text asset, with
    /// "{fileName}.ini" of <paramref name="dataDirectory"/> merged over it when present, and the
    /// host's values (<see cref="SetHostConfig"/>) over both. For hosts
    /// that need settings before the engine runs.
    /// </summary>
    public static EngineConfigs LoadConfigs(string fileName, string? dataDirectory)
    {
        var packaged = Resources.Load<TextAsset>(fileName)?.text;
        EngineConfigs configs;
        try
        {
            configs = new EngineConfigs(packaged);
        }
        catch (FormatException e)
        {
            Log.Error("The packaged configuration {0} is not valid: {1}", fileName, e.Message);
            configs = new EngineConfigs(null);
        }
        if (dataDirectory is not null)
        {
            MergeOverride(configs, Path.Combine(dataDirectory, fileName + ".ini"));
        }
        foreach (var ((section, key), value) in _hostConfigs)
        {
            configs.Merge(HostLine(section, key, value));
        }
        return configs;
    }

    /// <summary>
    /// The value (empty for a key set to nothing), or empty for a missing key, which with
    /// <paramref name="showLog"/> logs the error "Cannot get config, section: {0}, key: {1}".
    /// </summary>
    public static string GetConfig(string section, string key, bool showLog = true)
    {
        if (!PreloadConfigs(ConfigsName, false).TryGetConfig(section, key, out var value) && showLog)
        {
            Log.Error("Cannot get config, section: {0}, key: {1}", section, key);
        }
        return value;
    }

    public static string GetConfig(MirelDefaultConfigs cfg) => GetConfig("Mirel", cfg.ToString(), true);

    /// <summary>The running engine's configuration, if it has been parsed.</summary>
    private static EngineConfigs? KeptConfigs => EngineLoop.CurrentOrNull is null ? null : State.Configs;

    private static string HostLine(string section, string key, string value) => $"[{section}]\n{key} = {value}\n";

    private static void MergeOverride(EngineConfigs configs, string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        var text = BoundedFile.TryReadText(path, MaxConfigOverrideBytes);
        if (text is null)
        {
            Log.Error("The configuration override {0} is unreadable or larger than {1} bytes and was ignored.", path, MaxConfigOverrideBytes);
            return;
        }
        try
        {
            configs.Merge(text);
        }
        catch (FormatException e)
        {
            Log.Error("The configuration override {0} was ignored: {1}", path, e.Message);
        }
    }
}
