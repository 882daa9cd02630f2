namespace ArtSynth.Drawing;

/// <summary>
/// Value noise on a square that repeats: lattice values wrap at the edge, so the noise at x = size
/// continues the noise at x = 0 and a texture made from it tiles without a seam.
/// </summary>
internal sealed class TileableNoise
{
    private readonly int _size;
    private readonly (int Cells, float Weight, float[] Values)[] _octaves;

    /// <param name="size">Side of the square in pixels.</param>
    /// <param name="seed">Chooses the lattice values; the same seed gives the same noise.</param>
    /// <param name="octaves">Lattice cells across the square (each must divide <paramref name="size"/>) and their weights.</param>
    public TileableNoise(int size, ulong seed, params (int Cells, float Weight)[] octaves)
    {
        ArgumentNullException.ThrowIfNull(octaves);
        if (octaves.Any(o => o.Cells <= 0 || size % o.Cells != 0))
        {
            throw new ArgumentException($"every octave's cell count must divide {size}", nameof(octaves));
        }
        _size = size;
        var random = new Prng(seed);
        _octaves = [.. octaves.Select(o => (o.Cells, o.Weight, Enumerable.Range(0, o.Cells * o.Cells).Select(_ => random.NextFloat() - 0.5f).ToArray()))];
    }

    /// <summary>The weighted sum of the octaves at pixel (x, y): each in [-0.5, 0.5) times its weight.</summary>
    public float At(int x, int y)
    {
        var sum = 0f;
        foreach (var (cells, weight, values) in _octaves)
        {
            var cell = _size / (float)cells;
            var (fx, fy) = (x / cell, y / cell);
            var (x0, y0) = ((int)fx, (int)fy);
            var (tx, ty) = (Smooth(fx - x0), Smooth(fy - y0));
            float Value(int cx, int cy) => values[(cy % cells * cells) + (cx % cells)];
            var top = Lerp(Value(x0, y0), Value(x0 + 1, y0), tx);
            var bottom = Lerp(Value(x0, y0 + 1), Value(x0 + 1, y0 + 1), tx);
            sum += weight * Lerp(top, bottom, ty);
        }
        return sum;
    }

    private static float Smooth(float t) => t * t * (3 - (2 * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
