using System.Numerics;
using Engine.Mathematics;

namespace Widgets;

/// <summary>
/// One character of a label in a dynamic font, placed but not rasterised: the backend draws the
/// glyph of <see cref="Codepoint"/> <see cref="Size"/> label units tall (the font's pixel height
/// at that size), its bitmap offsets measured from <see cref="Origin"/>, the top of the line at
/// the pen position. <see cref="Right"/> and <see cref="Down"/> are the world-space steps of one
/// label unit across and down the line.
/// </summary>
public readonly record struct WidgetGlyph(int Codepoint, Vector3 Origin, Vector3 Right, Vector3 Down, float Size, Color Color);
