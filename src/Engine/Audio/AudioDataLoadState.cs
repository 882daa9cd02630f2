namespace Engine.Audio;

/// <summary>Whether a clip's samples are in memory.</summary>
public enum AudioDataLoadState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,

    /// <summary>The last attempt to decode the samples failed; the clip plays silence.</summary>
    Failed = 3,
}
