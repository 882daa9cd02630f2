using System.Numerics;
using System.Runtime.InteropServices;
using Engine.CanvasUI;
using Engine.Gui;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws in a frame, prepared by the engine: where (target and viewport), how
/// (matrices, clear) and the draws in order. Valid until the next frame is prepared.
/// </summary>
public sealed class CameraPass
{
    private readonly List<DrawItem> _items = [];
    private readonly List<CanvasBatch> _canvases = [];

    internal CameraPass()
    {
    }

    public Camera Camera { get; private set; } = null!;

    /// <summary>The texture drawn into, or null for the screen.</summary>
    public RenderTexture? Target { get; private set; }

    /// <summary>The viewport in pixels of the target, origin at the bottom left; it may reach past the target.</summary>
    public Rect Viewport { get; private set; }

    public Matrix4x4 WorldToCamera { get; private set; }

    /// <summary>Camera space to OpenGL clip space (see <see cref="Camera.projectionMatrix"/>).</summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary>Camera position in the world (lines turn to face it).</summary>
    public Vector3 Position { get; private set; }

    public CameraClear Clear { get; private set; }

    public Color Background { get; private set; }

    /// <summary>The draws, in drawing order.</summary>
    public ReadOnlySpan<DrawItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>Camera canvases of this camera and world canvases it shows, drawn after <see cref="Items"/> in this order (world space).</summary>
    public ReadOnlySpan<CanvasBatch> Canvases => CollectionsMarshal.AsSpan(_canvases);

    internal List<DrawItem> ItemList => _items;

    internal List<CanvasBatch> CanvasList => _canvases;

    internal void Begin(Camera camera, RenderTexture? target, Rect viewport)
    {
        Camera = camera;
        Target = target;
        Viewport = viewport;
        WorldToCamera = camera.worldToCameraMatrix;
        Projection = camera.projectionMatrix;
        Position = camera.Transform.Position;
        Clear = camera.clearFlags;
        Background = camera.backgroundColor;
        _items.Clear();
        _canvases.Clear();
    }
}
