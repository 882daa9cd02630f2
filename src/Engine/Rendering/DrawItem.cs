using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One draw of a camera pass: a renderer's geometry with one of its materials. <see cref="Mesh"/>
/// is null for geometry the backend builds itself from the renderer (a <see cref="LineRenderer"/>'s
/// strip); <see cref="LocalToWorld"/> places the mesh (or the line's points) in the world.
/// <see cref="Depth"/> is the distance of the renderer's bounds centre along the camera's view.
/// </summary>
public readonly record struct DrawItem(Renderer Renderer, Material Material, int MaterialIndex, Mesh? Mesh, Matrix4x4 LocalToWorld, int Queue, float Depth);
