using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The rectangle a UI batch is cut to, as two opposite corners (bottom left, top right) in the
/// space of its vertices; the backend cuts to the target's pixel rectangle between their projections.
/// </summary>
public readonly record struct UiClip(Vector3 Min, Vector3 Max);
