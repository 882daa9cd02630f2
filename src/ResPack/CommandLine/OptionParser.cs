/*
 * Turns the arguments of a "build" run into a BuildOptions, or into an error text for the first
 * fault met. Parse gathers name and value pairs into a dictionary, checks that the required ones
 * are there, fills in defaults and passes the finished record to Check, which judges names,
 * extension and version by their text alone. Whether a named folder or file exists is not looked
 * at here. Either the result or the error is null, never both, and the caller decides by that
 * between building and printing Usage.
 */
namespace ResPack.CommandLine;

/// <summary>Reads "build --content DIR --platform NAME --version V --out DIR [--ext .ab] [--bundles-folder Bundles] [--update-url URL] [--configs FILE] [--signing-key FILE] [--art DIR] [--overlay DIR]".</summary>
internal static class OptionParser
{
    public const string Usage = """
        usage: ResPack build --content DIR --platform NAME --version N.N.N.N --out DIR
                             [--ext .ab] [--bundles-folder Bundles] [--update-url URL] [--configs FILE]
                             [--signing-key FILE] [--art DIR] [--overlay DIR]
          Builds the resource set of DIR/bundles/ and DIR/scripts/ into OUT/<bundles-folder>/<platform>/:
          one bundle per asset, the script package alllua.k (encrypted with the key of the client
          configuration FILE, by default the client's packaged one), the manifest bundle <platform>,
          and ResConfig.json, signed with the signing key FILE (ResConfig.json.sig) when given.
          --art: the drawn art (ArtSynth's output): its sprite folders become the atlases Art/<folder>,
          its loose images the textures Art/<file>.
          --overlay: a content folder whose bundles/ and scripts/ files replace or add to the content's.
               ResPack keygen --out FILE [--if-missing]
          Writes a new signing key pair (FILE, FILE.pub).
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static BuildOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        if (args.Count == 0 || args[0] != "build")
        {
            error = args.Count == 0 ? "no command given" : $"unknown command '{args[0]}'";
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Arguments after the command come in pairs, so i stands on a name and i + 1 on its value,
        // which is taken as it is even when it starts with "--". In "build --content --platform
        // Linux" the content folder becomes "--platform", and "Linux" is then refused as an
        // unknown option.
        for (var i = 1; i < args.Count; i += 2)
        {
            var name = args[i];
            if (name is not ("--content" or "--platform" or "--version" or "--out" or "--ext" or "--bundles-folder" or "--update-url" or "--configs" or "--signing-key" or "--art" or "--overlay"))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            if (!values.TryAdd(name, args[i + 1]))
            {
                error = $"{name} is given twice";
                return null;
            }
        }
        // Presence alone is tested here; an empty platform or version gets through and is refused
        // by Check.
        foreach (var required in new[] { "--content", "--platform", "--version", "--out" })
        {
            if (!values.ContainsKey(required))
            {
                error = $"{required} is required";
                return null;
            }
        }
        var options = new BuildOptions(
            values["--content"],
            values["--platform"],
            values["--version"],
            values["--out"],
            values.GetValueOrDefault("--ext", BuildOptions.DefaultExtension),
            values.GetValueOrDefault("--bundles-folder", BuildOptions.DefaultBundlesFolder),
            values.GetValueOrDefault("--update-url", string.Empty),
            values.GetValueOrDefault("--configs"))
        {
            SigningKeyFile = values.GetValueOrDefault("--signing-key"),
            Art = values.GetValueOrDefault("--art"),
            Overlay = values.GetValueOrDefault("--overlay"),
        };
        error = Check(options);
        return error is null ? options : null;
    }

    private static string? Check(BuildOptions options)
    {
        if (!IsFolderName(options.Platform))
        {
            return $"'{options.Platform}' is not a platform folder name";
        }
        if (!IsFolderName(options.BundlesFolder))
        {
            return $"'{options.BundlesFolder}' is not a folder name";
        }
        // The point needs at least one character after it, and that rest must pass as a folder
        // name because it ends up in bundle file names: ".ab" passes, while "ab", "." and ".a/b"
        // do not.
        if (options.BundleExtension.Length < 2 || options.BundleExtension[0] != '.' || !IsFolderName(options.BundleExtension[1..]))
        {
            return $"'{options.BundleExtension}' is not a file extension (like .ab)";
        }
        var parts = options.Version.Split('.');
        // NumberStyles.None admits digits only, so signs, spaces and empty parts fail, as does a
        // number above 4294967295: "1.2" passes, "1..2" and "1.+2" do not.
        if (parts.Take(4).Any(p => !uint.TryParse(p, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)))
        {
            return $"'{options.Version}' is not a version (up to four numbers joined by '.')";
        }
        return null;
    }

    /// <summary>
    /// The name must stay a single path segment, or the set would land outside its place below the
    /// output. The characters are spelled out because the runtime's own list of invalid ones
    /// differs between operating systems.
    /// </summary>
    private static bool IsFolderName(string name) =>
        name.Length > 0 && name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|']) < 0;
}
