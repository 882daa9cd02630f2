using System.Numerics;
using Engine.Rendering;

namespace Testing;

/// <summary>
/// A generated texture of tile faces: 8 × 5 cells of 64 pixels. Cells 0–33 are the 34 faces (three
/// suits of nine, drawn as 1–9 pips in the suit's colour, and seven honours as bars), cell 34 the
/// green tile back.
/// </summary>
public static class TileAtlas
{
    public const int CellPixels = 64;
    public const int CellColumns = 8;
    public const int CellRows = 5;
    public const int BackCell = 34;

    private static readonly byte[][] _suitColors = [[200, 40, 40], [30, 130, 60], [30, 70, 170], [40, 40, 40]];

    public static Texture2D Create()
    {
        var width = CellColumns * CellPixels;
        var height = CellRows * CellPixels;
        var pixels = new byte[width * height * 4];
        for (var cell = 0; cell < CellColumns * CellRows; cell++)
        {
            var x0 = cell % CellColumns * CellPixels;
            var y0 = cell / CellColumns * CellPixels;
            for (var y = 0; y < CellPixels; y++)
            {
                for (var x = 0; x < CellPixels; x++)
                {
                    var (r, g, b) = CellPixel(cell, x, y);
                    var i = (((y0 + y) * width) + x0 + x) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
                }
            }
        }
        var atlas = new Texture2D(width, height) { Name = "Tile Atlas" };
        atlas.LoadRawTextureData(pixels);
        atlas.Apply();
        return atlas;
    }

    /// <summary>A 0–1 coordinate inside a cell as a coordinate of the atlas (cells counted from the bottom left).</summary>
    public static Vector2 CellUv(int cell, Vector2 inCell)
    {
        var margin = 1f / CellPixels;
        var u = (cell % CellColumns) + margin + (inCell.X * (1f - (2f * margin)));
        var v = (cell / CellColumns) + margin + (inCell.Y * (1f - (2f * margin)));
        return new Vector2(u / CellColumns, v / CellRows);
    }

    private static (byte R, byte G, byte B) CellPixel(int cell, int x, int y)
    {
        if (cell >= BackCell)
        {
            return (25, 110, 70);
        }
        const int border = 3;
        if (x < border || y < border || x >= CellPixels - border || y >= CellPixels - border)
        {
            return (170, 160, 140);
        }
        var suit = cell / 9;
        var value = suit < 3 ? (cell % 9) + 1 : (cell - 27) + 1;
        var color = _suitColors[suit];
        bool inked;
        if (suit < 3)
        {
            // Pips on a 3 × 3 grid, filled in reading order up to the value.
            var (gx, gy) = ((x - 8) / 16, (y - 8) / 16);
            var inside = x >= 8 && y >= 8 && gx < 3 && gy < 3 && (x - 8) % 16 < 12 && (y - 8) % 16 < 12;
            inked = inside && (gy * 3) + gx < value;
        }
        else
        {
            // Honours: as many horizontal bars as their number.
            var band = (y - 6) / 7;
            inked = x is >= 10 and < 54 && y >= 6 && band < value && (y - 6) % 7 < 4;
        }
        return inked ? ((byte)color[0], (byte)color[1], (byte)color[2]) : ((byte)245, (byte)240, (byte)225);
    }
}
