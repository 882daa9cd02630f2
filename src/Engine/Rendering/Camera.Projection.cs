using System.Numerics;
using Engine.Gui;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Spaces of a camera. Screen points are in pixels of the target with the origin at its bottom
/// left; viewport points are fractions of the camera's <see cref="rect"/> (0 to 1); in both, z is
/// the distance in world units in front of the camera, measured along its view. Camera space
/// keeps the engine's hand: +X right, +Y up, +Z along the view.
/// </summary>
public sealed partial class Camera
{
    /// <summary>Width and height of what the camera draws into: its target texture, or the screen.</summary>
    internal (int Width, int Height) TargetSize
    {
        get
        {
            if (_targetTexture is { IsDestroyed: false } texture)
            {
                return (texture.width, texture.height);
            }
            var window = EngineLoop.Current.Backends.Window;
            return (window.Width, window.Height);
        }
    }

    /// <summary>The viewport in pixels of the target, origin at the bottom left.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(_rect.x * w, _rect.y * h, _rect.width * w, _rect.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Viewport width over height; follows the window (or target texture) as it changes size.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.width > 0f && r.height > 0f ? r.width / r.height : 1f;
        }
    }

    /// <summary>Camera space to world space (row vectors: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World space to camera space.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space in OpenGL's ranges (x, y and z from -1 to 1 after the divide by w;
    /// z = -1 on the near plane), row vectors. For a perspective camera w is the camera-space z.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = _nearClipPlane, f = _farClipPlane, a = aspect;
            var depthRange = MathF.Abs(f - n) < 1e-6f ? 1e-6f : f - n;
            var m = default(Matrix4x4);
            if (_orthographic)
            {
                var size = _orthographicSize == 0f ? 1e-6f : _orthographicSize;
                m.M11 = 1f / (size * a);
                m.M22 = 1f / size;
                m.M33 = 2f / depthRange;
                m.M43 = -(f + n) / depthRange;
                m.M44 = 1f;
            }
            else
            {
                var focal = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
                m.M11 = focal / a;
                m.M22 = focal;
                m.M33 = (f + n) / depthRange;
                m.M34 = 1f;
                m.M43 = -2f * f * n / depthRange;
            }
            return m;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, worldToCameraMatrix);
        var (halfWidth, halfHeight) = HalfExtents(c.Z);
        return new Vector3(0.5f + (0.5f * c.X / halfWidth), 0.5f + (0.5f * c.Y / halfHeight), c.Z);
    }

    /// <summary>The pixel the point shows at (origin bottom left) and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var (halfWidth, halfHeight) = HalfExtents(position.Z);
        var c = new Vector3(((position.X * 2f) - 1f) * halfWidth, ((position.Y * 2f) - 1f) * halfHeight, position.Z);
        return Vector3.Transform(c, cameraToWorldMatrix);
    }

    /// <summary>The world point under a pixel at a distance (z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var start = ViewportToWorldPoint(position with { Z = _nearClipPlane });
        if (_orthographic)
        {
            return new Ray(start, Transform.Forward);
        }
        return new Ray(start, start - Transform.Position);
    }

    /// <summary>The ray from the near plane through a pixel (z ignored): what the pointer at that pixel points at.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(
            r.width != 0f ? (position.X - r.x) / r.width : 0f,
            r.height != 0f ? (position.Y - r.y) / r.height : 0f,
            position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + (position.X * r.width), r.y + (position.Y * r.height), position.Z);
    }

    /// <summary>Half the width and height of the view, in camera units, at distance <paramref name="z"/>.</summary>
    private (float Width, float Height) HalfExtents(float z)
    {
        var a = aspect;
        if (_orthographic)
        {
            return (_orthographicSize * a, _orthographicSize);
        }
        var halfHeight = z * MathF.Tan(_fieldOfView * MathF.PI / 360f);
        return (halfHeight * a, halfHeight);
    }
}
