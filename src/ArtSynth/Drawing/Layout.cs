using SkiaSharp;

namespace ArtSynth.Drawing;

internal static class Layout
{
    /// <summary>One shape on every (column, row), row by row, coloured by <paramref name="colors"/> in that order.</summary>
    public static IEnumerable<T> Grid<T>(float[] columns, float[] rows, Func<float, float, SKColor, T> make, params SKColor[] colors) =>
        rows.SelectMany((y, row) => columns.Select((x, column) => make(x, y, colors[(row * columns.Length) + column])));
}
