using Engine.Mathematics;

namespace Widgets.Text;

/// <summary>
/// One character as laid out: its index in the laid-out text (UTF-16 units), its pen position
/// (x from the line's start, the line's index), advance and colour.
/// </summary>
public readonly record struct PlacedCharacter(int Index, int Codepoint, float X, int Line, float Advance, Color Color);
