using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// An output bus that sources route into: its volume and mute apply to every source whose
/// <see cref="AudioSource.outputAudioMixerGroup"/> it is, and to every group below it. Authored as
/// a settings asset (<c>{ "volume": 0.8, "parent": { "resource": "Audio/Master" } }</c>) or made in
/// code; changes are heard from the next audio phase. Main thread.
/// </summary>
public sealed class AudioMixerGroup : SettingsAsset
{
    /// <summary>Deepest chain of parents followed; a longer (or circular) chain is cut there.</summary>
    public const int MaxDepth = 16;

    private float _volume = 1f;

    /// <summary>Linear gain, 0 or more.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Math.Max(0f, value);
    }

    public bool mute { get; set; }

    /// <summary>The group this one routes into; none for a top group.</summary>
    public AudioMixerGroup? parent { get; set; }

    /// <summary>The product of the volumes of this group and its parents, 0 when any of them is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var gain = 1f;
            var group = this;
            for (var depth = 0; group is not null && depth < MaxDepth; depth++, group = group.parent)
            {
                if (group.mute || group.IsDestroyed)
                {
                    return 0f;
                }
                gain *= group._volume;
            }
            return gain;
        }
    }
}
