using System.Numerics;
using Engine.Mathematics;

namespace Engine.CanvasUI;

/// <summary>A corner of a canvas graphic's quad: position, colour (the graphic's, times any of its own) and texture coordinate ((0, 0) at the texture's bottom left).</summary>
public readonly record struct UIVertex(Vector3 position, Color color, Vector2 uv0);
