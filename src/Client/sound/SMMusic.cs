using Engine.Audio;

namespace Mirel;

/// <summary>The current music track and its fade-in (by real time).</summary>
public sealed class SMMusic
{
    public string _name = string.Empty;

    public required AudioSource Source;

    /// <summary>Seconds of fade-in so far.</summary>
    public float Timer;

    public float FadingTime;

    public float TargetVolume;

    public bool FadingIn;
}
