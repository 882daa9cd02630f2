namespace SoundSynth.Synthesis;

/// <summary>Equal-tempered pitches by MIDI note number (A4 = 69 = 440 Hz).</summary>
internal static class Pitch
{
    public const int A4 = 69;

    public static double Hz(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - A4) / 12.0);
}
