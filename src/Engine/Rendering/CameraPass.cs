using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Gui;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws in a frame, prepared by the engine: where (target and viewport), how
/// (matrices, clear), the draws in order and the UI batches drawn after them. Valid until the next frame is prepared.
/// </summary>
public sealed class CameraPass
{
    private readonly List<DrawItem> _items = [];
    private readonly List<UiBatch> _uiBatches = [];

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

    /// <summary>
    /// The UI drawn after <see cref="Items"/>, in this order (world space), as the frame's
    /// contributors added it: first the camera canvases of this camera and the world canvases it
    /// shows, then the batches of the contributors added to the engine run.
    /// </summary>
    public ReadOnlySpan<UiBatch> UiBatches => CollectionsMarshal.AsSpan(_uiBatches);

    internal List<DrawItem> ItemList => _items;

    internal List<UiBatch> UiBatchList => _uiBatches;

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
        _uiBatches.Clear();
    }
}
