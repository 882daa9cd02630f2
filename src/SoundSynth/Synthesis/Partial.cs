namespace SoundSynth.Synthesis;

/// <summary>One sine component of a tone: its frequency as a multiple of the tone's, its level and its decay time (seconds to fall to 1/e).</summary>
internal readonly record struct Partial(double Ratio, float Level, double Decay);
