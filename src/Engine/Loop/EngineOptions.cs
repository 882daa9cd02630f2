namespace Engine.Loop;

/// <summary>How an engine is set up. Unset paths take the platform defaults.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder name under the user's data and cache folders.</summary>
    public string ProductName { get; init; } = "mahjong";

    /// <summary>Writable data folder (--data-dir); default: the user's XDG data folder + product name.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Read-only package resources; default: "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>Default: "Cache" in the data folder when one is given, else the user's XDG cache folder.</summary>
    public string? TemporaryCachePath { get; init; }

    /// <summary>Default: whether the engine was built in the Debug configuration.</summary>
    public bool? IsDebugBuild { get; init; }

    /// <summary>The writable data folder these options give, before any engine exists (full path).</summary>
    public string ResolveDataDirectory() => Path.GetFullPath(DataDirectory ?? Platform.ApplicationState.DefaultDataDirectory(ProductName));

    /// <summary>The package folder these options give, before any engine exists (full path).</summary>
    public string ResolveStreamingAssetsPath() => Path.GetFullPath(StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));

    /// <summary>Real-time source; default: a stepped clock (headless) that advances with the frames.</summary>
    public IClock? Clock { get; init; }
}
