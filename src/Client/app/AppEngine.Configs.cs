using Engine.Assets;
using Engine.IO;
using Engine.Platform;

namespace Mirel;

public sealed partial class AppEngine
{
    /// <summary>Name of the packaged configuration text and of the optional override file in the data folder (+ ".ini").</summary>
    public const string ConfigsName = "AppConfigs";

    /// <summary>Largest override file read, in bytes.</summary>
    public const int MaxConfigOverrideBytes = 1024 * 1024;

    private static EngineConfigs? _engineConfigs;

    /// <summary>
    /// The parsed configuration: the packaged text asset <paramref name="fileName"/> (none gives
    /// an empty configuration), with "{fileName}.ini" of the data folder merged over it when present.
    /// Kept once parsed unless <paramref name="forceReload"/>.
    /// </summary>
    public static EngineConfigs PreloadConfigs(string fileName, bool forceReload)
    {
        if (_engineConfigs is not null && !forceReload)
        {
            return _engineConfigs;
        }
        string? dataDirectory;
        try
        {
            dataDirectory = Application.persistentDataPath;
        }
        catch (InvalidOperationException)
        {
            // No engine yet (tools and tests that only read the packaged text).
            dataDirectory = null;
        }
        _engineConfigs = LoadConfigs(fileName, dataDirectory);
        return _engineConfigs;
    }

    /// <summary>
    /// Reads the configuration afresh, without keeping it: the packaged text asset, with
    /// "{fileName}.ini" of <paramref name="dataDirectory"/> merged over it when present. For hosts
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
        return configs;
    }

    /// <summary>The value, or empty (and, with <paramref name="showLog"/>, the error "Cannot get config, section: {0}, key: {1}").</summary>
    public static string GetConfig(string section, string key, bool showLog = true)
    {
        var value = PreloadConfigs(ConfigsName, false).GetConfig(section, key, false);
        if (value.Length == 0 && showLog)
        {
            Log.Error("Cannot get config, section: {0}, key: {1}", section, key);
        }
        return value;
    }

    public static string GetConfig(MirelDefaultConfigs cfg) => GetConfig("Mirel", cfg.ToString(), true);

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
