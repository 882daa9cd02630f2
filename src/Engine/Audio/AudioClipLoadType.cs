namespace Engine.Audio;

/// <summary>How a clip keeps its sound.</summary>
public enum AudioClipLoadType
{
    /// <summary>Samples decoded when the clip loads and kept in memory, the encoded file beside them for decoding again after an unload.</summary>
    DecompressOnLoad = 0,
}
