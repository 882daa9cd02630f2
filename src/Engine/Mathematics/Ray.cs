using System.Numerics;

namespace Engine.Mathematics;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (always of unit length).</summary>
public readonly record struct Ray
{
    /// <summary>A ray along <paramref name="direction"/>, which is normalised; a zero direction gives +Z.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + (direction * distance);
}
