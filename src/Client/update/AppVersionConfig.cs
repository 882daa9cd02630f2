using System.Text;
using Frame.Game.Utility;
using Mirel;

namespace BrackelCode;

/// <summary>"ResConfig.json": the version of a resource set and its files (asset bundles and Lua packages).</summary>
public sealed class AppVersionConfig
{
    public const string FileName = "ResConfig.json";

    /// <summary>Largest configuration read from anywhere, in bytes (a set of tens of thousands of files fits).</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public string? updateUrl;
    public string? version;
    public List<BuildRecord> resFiles = [];
    public List<BuildRecord> luaFiles = [];

    /// <summary>Both lists, resource files first.</summary>
    public IEnumerable<BuildRecord> AllFiles() => resFiles.Concat(luaFiles);

    /// <summary>
    /// The configuration of the stored bytes: through the bundle decryption hook, as UTF-8 JSON.
    /// Raises <see cref="FormatException"/> for text that gives no configuration (malformed, null,
    /// a record without a name, or a missing version).
    /// </summary>
    public static AppVersionConfig Parse(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxBytes)
        {
            throw new FormatException($"{FileName} is larger than {MaxBytes} bytes");
        }
        AppVersionConfig? config;
        try
        {
            var text = Encoding.UTF8.GetString(AssetBundleEncryptHelper.Decrypt(bytes));
            // Editors often save a byte-order mark, which the JSON reader would take as content.
            config = JsonHelper.DeserializeJsonToObject<AppVersionConfig>(text.TrimStart('\uFEFF'));
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new FormatException($"{FileName} is not valid: {e.Message}", e);
        }
        if (config is null)
        {
            throw new FormatException($"{FileName} holds no configuration");
        }
        config.resFiles ??= [];
        config.luaFiles ??= [];
        if (config.version is null || config.AllFiles().Any(f => f is null || f.fileName is null || f.md5 is null))
        {
            throw new FormatException($"{FileName} lacks its version or a file record's name or MD5");
        }
        return config;
    }

    /// <summary>The parsed "version".</summary>
    public AppVersion ParseVersion() => new(version ?? string.Empty);
}
