using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One character of a glyph run, placed but not rasterised: the backend draws the glyph of
/// <see cref="Codepoint"/> in its batch's <see cref="UiBatch.Font"/>, <see cref="Size"/> text
/// units tall (the font's pixel height at that size), its bitmap offsets measured from
/// <see cref="Origin"/>, the top of the line at the pen position. <see cref="Right"/> and
/// <see cref="Down"/> are the steps of one text unit across and down the line, in the space of
/// the batch's vertices.
/// </summary>
public readonly record struct UiBatchGlyph(int Codepoint, Vector3 Origin, Vector3 Right, Vector3 Down, float Size, Color Color);
