/*
 * Builds closed star and cog outlines from corners given as a radius and an angle around a centre.
 * Star goes through Polygon, which asks a callback for each corner's radius, while Cog places five
 * corners per tooth itself; both add corners through AddCorner and hand the caller a detached
 * path.
 */
using SkiaSharp;

namespace ArtSynth.Drawing;

/// <summary>Paths of regular shapes; the caller disposes them.</summary>
internal static class Shapes
{
    /// <summary>A star of <paramref name="points"/> points, the first pointing straight up.</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points) =>
        Polygon(x, y, points * 2, i => i % 2 == 0 ? outer : inner);

    /// <summary>A cog of <paramref name="teeth"/> flat-topped teeth, one pointing straight up.</summary>
    public static SKPath Cog(float x, float y, float outer, float inner, int teeth)
    {
        using var path = new SKPathBuilder();
        var step = MathF.PI * 2 / teeth;
        for (var i = 0; i < teeth; i++)
        {
            // Canvas y grows downwards, so subtracting a quarter turn puts tooth 0 at the top.
            var middle = (i * step) - (MathF.PI / 2);
            // With 8 teeth a step is 45°: the top spans ±8.1° and the base ±13.5°. This corner, at
            // -22.5°, lies midway between teeth, so the valley floor follows the circle more
            // closely.
            AddCorner(path, x, y, inner, middle - (step * 0.5f), i == 0);
            AddCorner(path, x, y, inner, middle - (step * 0.3f), false);
            AddCorner(path, x, y, outer, middle - (step * 0.18f), false);
            AddCorner(path, x, y, outer, middle + (step * 0.18f), false);
            AddCorner(path, x, y, inner, middle + (step * 0.3f), false);
        }
        path.Close();
        return path.Detach();
    }

    private static SKPath Polygon(float x, float y, int corners, Func<int, float> radius)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < corners; i++)
        {
            AddCorner(path, x, y, radius(i), (i * MathF.PI * 2 / corners) - (MathF.PI / 2), i == 0);
        }
        path.Close();
        return path.Detach();
    }

    private static void AddCorner(SKPathBuilder path, float x, float y, float radius, float angle, bool first)
    {
        var point = new SKPoint(x + (MathF.Cos(angle) * radius), y + (MathF.Sin(angle) * radius));
        if (first)
        {
            path.MoveTo(point);
        }
        else
        {
            path.LineTo(point);
        }
    }
}
