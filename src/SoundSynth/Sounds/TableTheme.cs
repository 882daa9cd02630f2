using SoundSynth.Synthesis;

namespace SoundSynth.Sounds;

/// <summary>
/// The calm table theme: eight bars at 120 beats a minute (16 seconds) in D major pentatonic,
/// a plucked melody over a plucked bass and soft chord pads (D, Bm, G, A, two bars each). The
/// track is looped: notes ringing past its end continue at its start, so it repeats seamlessly.
/// </summary>
internal static class TableTheme
{
    private const double Beat = 0.5;
    private const int BeatsPerBar = 4;
    private const int Bars = 8;

    /// <summary>Melody notes (MIDI number, length in beats), bar after bar.</summary>
    private static readonly (int Note, double Beats)[] _melody =
    [
        (81, 1), (78, 1), (76, 1), (74, 1),
        (76, 1.5), (78, 0.5), (81, 2),
        (83, 1), (81, 1), (78, 1), (81, 1),
        (78, 1.5), (76, 0.5), (74, 2),
        (74, 1), (76, 1), (71, 1), (74, 1),
        (76, 1.5), (74, 0.5), (71, 2),
        (69, 1), (71, 1), (74, 1), (76, 1),
        (78, 1), (76, 1), (69, 2),
    ];

    /// <summary>Chord tones of each two-bar chord, lowest (the bass root an octave above) first.</summary>
    private static readonly int[][] _chords =
    [
        [50, 54, 57, 62], // D
        [47, 50, 54, 59], // Bm
        [43, 47, 50, 55], // G
        [45, 49, 52, 57], // A
    ];

    public static double Seconds => Bars * BeatsPerBar * Beat;

    public static Track Render()
    {
        var track = new Track(Seconds, looped: true);
        AddPads(track);
        AddBass(track);
        AddMelody(track);
        track.Normalize(0.6f);
        return track;
    }

    private static void AddPads(Track track)
    {
        var chordSeconds = 2 * BeatsPerBar * Beat;
        for (var c = 0; c < _chords.Length; c++)
        {
            foreach (var note in _chords[c])
            {
                // Each pad overlaps the next chord a little, so the change is a cross-fade.
                track.Add(c * chordSeconds, Tones.Pad(Pitch.Hz(note), chordSeconds + 0.6, fade: 1.2), 0.05f);
            }
        }
    }

    private static void AddBass(Track track)
    {
        var noise = new Prng(7);
        for (var bar = 0; bar < Bars; bar++)
        {
            var root = _chords[bar / 2][0] - 12;
            track.Add(bar * BeatsPerBar * Beat, Tones.Pluck(Pitch.Hz(root), 2.0, noise, damping: 0.995f, mellowness: 12), 0.35f);
        }
    }

    private static void AddMelody(Track track)
    {
        var noise = new Prng(3);
        var at = 0.0;
        foreach (var (note, beats) in _melody)
        {
            track.Add(at, Tones.Pluck(Pitch.Hz(note), 2.5, noise, damping: 0.997f, mellowness: 2), 0.5f);
            at += beats * Beat;
        }
    }
}
