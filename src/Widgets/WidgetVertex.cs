using System.Numerics;
using Engine.Mathematics;

namespace Widgets;

/// <summary>One corner of a widget quad as drawn: world position, texture coordinate (origin bottom left) and colour with the final alpha.</summary>
public readonly record struct WidgetVertex(Vector3 Position, Vector2 Uv, Color Color);
