using Engine.Audio;

namespace Mirel;

/// <summary>A replaced or stopped track fading out (by real time); its scene object goes when the fade ends.</summary>
public sealed class SMMusicFadingOut
{
    public string _name = string.Empty;

    public required AudioSource Source;

    /// <summary>Seconds of fade-out so far.</summary>
    public float Timer;

    public float FadingTime;

    public float StartVolume;
}
