using Mirel;

namespace BrackelCode;

/// <summary>
/// Where a download puts a new resource set, and the switch to it. Files are downloaded into
/// <see cref="Pending"/> (the data folder's "Temporary/update/"), each checked before it counts;
/// when every one is there, the verified configuration joins them and the folder is renamed to
/// <see cref="Ready"/> in one step: the new set is committed. Then each file is moved over its
/// place in the data folder, the configuration last, and the folder goes. A process that dies
/// before the rename leaves the old set untouched (the pending folder is discarded at the next
/// start); one that dies after it leaves a committed folder that <see cref="Recover"/> finishes
/// moving at the next start, before anything is loaded. So the data folder holds the old set or
/// the new one, never a mixture that a configuration does not describe. Main thread.
/// </summary>
public static class UpdateStaging
{
    public static string Pending => MResourceModule.TemporaryResPath + "update/";

    public static string Ready => MResourceModule.TemporaryResPath + "update.ready/";

    /// <summary>
    /// Whether a file name of a resource configuration names a file of the set: below the data
    /// folder's bundle folder (<see cref="MResourceModule.BundlesPathRelative"/>), where nothing
    /// else of the client lives.
    /// </summary>
    public static bool IsSetFile(string fileName) =>
        fileName is not null
        && fileName.StartsWith(MResourceModule.BundlesPathRelative, StringComparison.Ordinal)
        && ContainedPath.IsSafeName(fileName)
        && ContainedPath.Resolve(MResourceModule.DocumentResourcesPathWithoutFileProtocol + MResourceModule.BundlesPathRelative, fileName[MResourceModule.BundlesPathRelative.Length..]) is not null;

    /// <summary>Finishes a committed switch and discards an uncommitted download; then starts an empty pending folder.</summary>
    public static void Begin()
    {
        Recover();
        Directory.CreateDirectory(Pending);
    }

    /// <summary>Where the download of <paramref name="fileName"/> (a set file) goes; null for a name outside the set.</summary>
    public static string? PendingPath(string fileName) => IsSetFile(fileName) ? ContainedPath.Resolve(Pending, fileName) : null;

    /// <summary>Discards what was downloaded; the installed set stays as it was.</summary>
    public static void Abandon() => DeleteFolder(Pending);

    /// <summary>Adds the verified configuration to the pending files and commits them in one rename; <see cref="Apply"/> then moves them into place.</summary>
    public static void Commit(byte[] configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var config = Pending + MResourceModule.ResConfig;
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.WriteAllBytes(config, configuration);
        Directory.Move(Pending, Ready);
    }

    /// <summary>At start-up: a committed set is moved into place, an uncommitted download discarded.</summary>
    public static void Recover()
    {
        if (Directory.Exists(Ready))
        {
            Log.Info("Finishing the switch to the resource set committed by an earlier run");
            Apply();
        }
        DeleteFolder(Pending);
    }

    /// <summary>Moves every committed file over its place (configuration last); each move is one rename, so repeating after a crash is safe.</summary>
    public static void Apply()
    {
        var root = Path.GetFullPath(Ready);
        var config = Path.GetFullPath(Ready + MResourceModule.ResConfig);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .OrderBy(f => f.Equals(config, StringComparison.Ordinal))
            .ToList();
        foreach (var file in files)
        {
            var target = MResourceModule.DocumentResourcesPathWithoutFileProtocol + Path.GetRelativePath(root, file).Replace('\\', '/');
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(file, target, overwrite: true);
        }
        DeleteFolder(Ready);
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
