using IniParser.Model;
using IniParser.Parser;

namespace Mirel;

/// <summary>
/// The client's configuration: INI text with "[section]" headers and "key = value" lines (";"
/// starts a comment; a repeated key takes the last value). Keys outside any section form the
/// global section.
/// </summary>
public sealed class EngineConfigs
{
    /// <summary>Name of the client's packaged configuration text (Resources/AppConfigs.txt) and of the optional override file in its data folder (+ ".ini").</summary>
    public const string PackagedName = "AppConfigs";

    /// <summary>Largest configuration file read, in bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The built-in defaults: none, every value comes from the packaged text.</summary>
    public const string DefaultEngineConfigs = "";

    private readonly IniData _iniData;

    /// <summary>
    /// Parses the defaults, then merges <paramref name="customConfigs"/> over them when it is not
    /// blank: its global keys into the global section, each of its sections added when missing and
    /// its keys merged in, a key present in both taking the custom value.
    /// </summary>
    public EngineConfigs(string? customConfigs)
    {
        _iniData = Parse(DefaultEngineConfigs);
        Merge(customConfigs);
    }

    /// <summary>Merges another INI text over this configuration by the constructor's rule.</summary>
    /// <exception cref="FormatException">The text is not valid INI; nothing was merged.</exception>
    public void Merge(string? customConfigs)
    {
        if (string.IsNullOrWhiteSpace(customConfigs))
        {
            return;
        }
        _iniData.Merge(Parse(customConfigs));
    }

    public string GetConfig(string section, string key, bool throwError)
    {
        if (!_iniData.Sections.ContainsSection(section))
        {
            return throwError ? throw new KeyNotFoundException("Not found section from ini config: " + section) : string.Empty;
        }
        var keys = _iniData.Sections[section];
        if (!keys.ContainsKey(key))
        {
            return throwError ? throw new KeyNotFoundException($"Not found section:`{section}`, key:`{key}` config") : string.Empty;
        }
        return keys[key] ?? string.Empty;
    }

    /// <summary>Whether the section holds the key (its value may be empty); <paramref name="value"/> is the value, or empty.</summary>
    public bool TryGetConfig(string section, string key, out string value)
    {
        value = string.Empty;
        if (!_iniData.Sections.ContainsSection(section) || !_iniData.Sections[section].ContainsKey(key))
        {
            return false;
        }
        value = _iniData.Sections[section][key] ?? string.Empty;
        return true;
    }

    public SectionDataCollection GetSections() => _iniData.Sections;

    /// <summary>The configuration written back with the INI reader's default formatter.</summary>
    public string ToIniString() => _iniData.ToString();

    private static IniData Parse(string text)
    {
        var parser = new IniDataParser();
        parser.Configuration.AllowDuplicateKeys = true;
        parser.Configuration.OverrideDuplicateKeys = true;
        parser.Configuration.AllowDuplicateSections = true;
        try
        {
            return parser.Parse(text);
        }
        catch (IniParser.Exceptions.ParsingException e)
        {
            throw new FormatException("The configuration text is not valid INI: " + e.Message, e);
        }
    }
}
