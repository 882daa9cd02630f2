using Engine.Audio;

namespace Mirel;

/// <summary>A clip kept loaded for instant playing; <see cref="level"/> is 1 when the entry is made, and an entry below level 2 may be unloaded.</summary>
public struct PreloadedClip(AudioClip clip, int level)
{
    public AudioClip clip = clip;

    public int level = level;
}
