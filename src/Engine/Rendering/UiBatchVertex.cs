using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One corner of a UI quad as drawn: position (world space, or screen pixels in a frame overlay), texture coordinate (origin bottom left) and colour, final alpha included.</summary>
public readonly record struct UiBatchVertex(Vector3 Position, Vector2 Uv, Color Color);
