namespace Mirel;

/// <summary>
/// The configuration as scripts read it, in the place of <see cref="AppEngine.GetConfig(string, string, bool)"/>:
/// every value but the secrets (section <see cref="SecretsSection"/>) and the update's trust
/// settings (the signing key and the file server's address of section "Mirel.Update"), which
/// only host code reads. Scripts cannot write the configuration at all.
/// </summary>
public static class ScriptConfig
{
    public const string SecretsSection = "Mirel.Secrets";

    private const string UpdateSection = "Mirel.Update";

    private static readonly string[] _trustKeys = ["ResSignPublicKey", "UpdateUrl"];

    /// <summary>Whether scripts are kept from the value of <paramref name="section"/> / <paramref name="key"/>.</summary>
    public static bool IsProtected(string section, string key) =>
        string.Equals(section?.Trim(), SecretsSection, StringComparison.OrdinalIgnoreCase)
        || (string.Equals(section?.Trim(), UpdateSection, StringComparison.OrdinalIgnoreCase)
            && _trustKeys.Contains(key?.Trim(), StringComparer.OrdinalIgnoreCase));

    /// <summary>As <see cref="AppEngine.GetConfig(string, string, bool)"/>.</summary>
    /// <exception cref="UnauthorizedAccessException">A protected value.</exception>
    public static string GetConfig(string section, string key, bool showLog = true)
    {
        if (IsProtected(section, key))
        {
            throw new UnauthorizedAccessException($"the setting {section} / {key} is not readable from scripts");
        }
        return AppEngine.GetConfig(section, key, showLog);
    }

    /// <summary>As <see cref="AppEngine.GetConfig(MirelDefaultConfigs)"/>: none of these is protected.</summary>
    public static string GetConfig(MirelDefaultConfigs cfg) => AppEngine.GetConfig(cfg);
}
