using SoundSynth.Synthesis;

namespace SoundSynth.Sounds;

/// <summary>
/// The game's own sounds, under the sound manager's resource folders: interface and table effects
/// in "SoundManager/Sounds/", the looping table theme in "SoundManager/Music/". Each is the same,
/// sample for sample, on every build.
/// </summary>
internal static class BuiltInSounds
{
    private static readonly Partial[] _bell = [new(1, 1f, 0.35), new(2, 0.5f, 0.2), new(3, 0.25f, 0.12), new(4.2, 0.15f, 0.06)];
    private static readonly Partial[] _brass = [new(1, 1f, 0.9), new(2, 0.5f, 0.7), new(3, 0.33f, 0.5), new(4, 0.25f, 0.4), new(5, 0.2f, 0.3), new(6, 0.16f, 0.25)];

    public static IReadOnlyList<BuiltInSound> All { get; } =
    [
        new("SoundManager/Sounds/click.wav", Click),
        new("SoundManager/Sounds/tile.wav", Tile),
        new("SoundManager/Sounds/claim.wav", Claim),
        new("SoundManager/Sounds/win.wav", Win),
        new("SoundManager/Music/table.wav", TableTheme.Render),
    ];

    /// <summary>A button click: a short high tick.</summary>
    private static Track Click()
    {
        var track = new Track(0.04);
        track.Add(0, Tones.Struck(1900, 0.04, [new(1, 1f, 0.006), new(2.4, 0.4f, 0.003)]));
        track.Add(0, Tones.NoiseBurst(0.01, 0.0015, new Prng(11)), 0.5f);
        track.Normalize(0.5f);
        return track;
    }

    /// <summary>A tile set down on the table: a hard, woody knock over a soft thump.</summary>
    private static Track Tile()
    {
        var track = new Track(0.16);
        track.Add(0, Tones.Struck(1250, 0.16, [new(1, 1f, 0.025), new(1.83, 0.7f, 0.018), new(2.9, 0.5f, 0.012), new(4.1, 0.3f, 0.008)]));
        track.Add(0, Tones.Struck(170, 0.16, [new(1, 1f, 0.03)]), 0.8f);
        track.Add(0, Tones.NoiseBurst(0.02, 0.003, new Prng(23)), 0.6f);
        track.Normalize(0.8f);
        return track;
    }

    /// <summary>A claim call: two bright rising chimes.</summary>
    private static Track Claim()
    {
        var track = new Track(0.62);
        track.Add(0, Tones.Struck(Pitch.Hz(81), 0.5, _bell));
        track.Add(0.11, Tones.Struck(Pitch.Hz(86), 0.5, _bell));
        track.Normalize(0.75f);
        return track;
    }

    /// <summary>A win: a rising D major arpeggio on brass into a held chord, with a bell on top.</summary>
    private static Track Win()
    {
        var track = new Track(2.0);
        int[] arpeggio = [74, 78, 81];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            track.Add(0.14 * i, Tones.Struck(Pitch.Hz(arpeggio[i]), 0.5, _brass, attack: 0.02), 0.6f);
        }
        foreach (var note in new[] { 74, 78, 81, 86 })
        {
            track.Add(0.45, Tones.Struck(Pitch.Hz(note), 1.55, _brass, attack: 0.03, vibrato: 3), 0.5f);
        }
        track.Add(0.45, Tones.Struck(Pitch.Hz(98), 1.2, _bell), 0.4f);
        track.Normalize(0.8f);
        return track;
    }
}
