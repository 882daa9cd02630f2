namespace ResPack.CommandLine;

/// <summary>What one "build" run is asked to do.</summary>
/// <param name="Content">The content folder; its "bundles" folder holds the assets.</param>
/// <param name="Platform">The platform folder name ("Linux", "Windows", ...), also the manifest bundle's name.</param>
/// <param name="Version">The resource set's version, written into ResConfig.json.</param>
/// <param name="Output">The package root the set goes under (the set itself fills BundlesFolder/Platform/ there).</param>
/// <param name="BundleExtension">Appended to every bundle name, with its point.</param>
/// <param name="BundlesFolder">First folder of the bundle tree.</param>
/// <param name="UpdateUrl">The file server address recorded in ResConfig.json.</param>
/// <param name="Configs">The client configuration the script package follows (cipher, asset names); null: the client's packaged one.</param>
internal sealed record BuildOptions(
    string Content,
    string Platform,
    string Version,
    string Output,
    string BundleExtension = BuildOptions.DefaultExtension,
    string BundlesFolder = BuildOptions.DefaultBundlesFolder,
    string UpdateUrl = "",
    string? Configs = null)
{
    public const string DefaultExtension = ".ab";
    public const string DefaultBundlesFolder = "Bundles";

    /// <summary>The PEM private key that signs ResConfig.json ("ResConfig.json.sig"); none: the set is unsigned, and clients refuse it as an update.</summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>The folder of drawn art (ArtSynth's output) whose atlases and textures join the set below "Art/"; none: no drawn art.</summary>
    public string? Art { get; init; }

    /// <summary>A content folder laid over the content: its "bundles" and "scripts" files replace the content's of the same path or add to them (a changed set built from the same content); none: the content alone.</summary>
    public string? Overlay { get; init; }

    /// <summary>The set's folder below the output: "Bundles/Linux/".</summary>
    public string SetPrefix => $"{BundlesFolder}/{Platform}/";
}
