using System.Numerics;

namespace Desktop.Backends;

/// <summary>
/// From the engine's left-handed space (+X right, +Y up, +Z forward; front faces wind clockwise
/// as seen from the camera) to raylib's right-handed one. Negating Z turns one into the other and
/// keeps the picture the same, but mirrors the winding, so every triangle is submitted as
/// (v0, v2, v1) to stay counter-clockwise, OpenGL's front face, and survive back-face culling.
/// Matrices follow: with the mirror M = diag(1, 1, -1), an engine transform T becomes M·T·M, a
/// projection P (from the engine's camera space) becomes M·P. The engine composes row-vector
/// matrices (System.Numerics); raylib's (as Raylib-cs hands them over) are column-vector, so each
/// goes across transposed.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 _mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>raylib's matrix for an engine model or view matrix (engine space to engine space).</summary>
    public static Matrix4x4 Transform(Matrix4x4 engine) => Matrix4x4.Transpose(_mirror * engine * _mirror);

    /// <summary>raylib's projection for an engine projection (engine camera space to clip space).</summary>
    public static Matrix4x4 Projection(Matrix4x4 engine) => Matrix4x4.Transpose(_mirror * engine);

    /// <summary>Corner order of an engine triangle (0, 1, 2) as submitted to raylib.</summary>
    public static ReadOnlySpan<int> TriangleOrder => [0, 2, 1];
}
