using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// One graphic's quads in a <see cref="CanvasBatch"/>: <see cref="VertexCount"/> vertices from
/// <see cref="FirstVertex"/>, four per quad (lower left, upper left, upper right, lower right),
/// drawn with <see cref="Texture"/> (null: white) through <see cref="Material"/>.
/// </summary>
public readonly record struct CanvasDraw(Graphic Graphic, Texture? Texture, Material Material, int FirstVertex, int VertexCount);
