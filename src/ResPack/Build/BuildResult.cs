/*
 * Carries a finished build's bundle count, set folder and file changes, and formats them with the
 * options' platform and version as one line.
 */
using ResPack.CommandLine;

namespace ResPack.Build;

/// <summary>What a build produced, for the one-line report.</summary>
internal sealed record BuildResult(int Bundles, string SetFolder, OutputFolder.Changes Changes)
{
    public string Summary(BuildOptions options) =>
        $"ResPack: {Bundles} bundles, manifest {options.Platform}, version {options.Version} -> {SetFolder} "
        + $"({Changes.Written} written, {Changes.Unchanged} unchanged, {Changes.Removed} removed)";
}
