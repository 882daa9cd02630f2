namespace SoundSynth.Synthesis;

/// <summary>A small seeded generator (xorshift32): the same seed gives the same noise on every machine and runtime.</summary>
internal sealed class Prng(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [−1, 1).</summary>
    public float NextSigned()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (float)((_state / 4294967296.0 * 2.0) - 1.0);
    }
}
