namespace Server.Voice;

/// <summary>Limits of the voice clips players post to their tables.</summary>
public sealed class VoiceOptions
{
    /// <summary>The most <see cref="MaxClipBytes"/> may be: a clip is held in memory while it is checked.</summary>
    public const int MaxAllowedClipBytes = 16 * 1024 * 1024;

    /// <summary>Largest clip body, WAV header included.</summary>
    public int MaxClipBytes { get; set; } = 1024 * 1024;

    /// <summary>Longest clip.</summary>
    public TimeSpan MaxClipDuration { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a clip is kept and served; older ones are deleted at the next upload.</summary>
    public TimeSpan ClipLifetime { get; set; } = TimeSpan.FromHours(1);
}
