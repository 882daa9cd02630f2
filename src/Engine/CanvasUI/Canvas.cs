using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// The root of a piece of canvas UI: the graphics below it are drawn in hierarchy order, one UI
/// batch each. A screen canvas (overlay, or camera with a camera) drives its own rectangle every frame:
/// it spans the screen (or the camera's viewport) in canvas units of <see cref="scaleFactor"/>
/// pixels, so world coordinates of an overlay are screen pixels, origin at the bottom left. Overlays
/// are drawn after every camera, lower <see cref="sortingOrder"/> first (equal ones in the order
/// they were enabled); camera and world canvases inside the passes of the cameras that show them.
/// A canvas below another enabled canvas is drawn as part of that one. Layout and quads are built
/// in the render phase; <see cref="ForceUpdateCanvases"/> lays out at once. Main thread.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    public const float DefaultReferencePixelsPerUnit = 100f;

    [SerializeField]
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField]
    private Camera? _worldCamera;
    [SerializeField]
    private float _planeDistance = 100f;
    [SerializeField]
    private int _sortingOrder;
    [SerializeField]
    private int _sortingLayerID;
    [SerializeField]
    private float _scaleFactor = 1f;
    [SerializeField]
    private float _referencePixelsPerUnit = DefaultReferencePixelsPerUnit;

    private CanvasBatches? _batches;

    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera of a camera canvas, and the event camera of a world canvas.</summary>
    public Camera? worldCamera
    {
        get => _worldCamera is { IsDestroyed: false } camera ? camera : null;
        set => _worldCamera = value;
    }

    /// <summary>Distance in front of its camera at which a camera canvas lies.</summary>
    public float planeDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    /// <summary>Order among canvases of one sorting layer: higher is drawn later (in front) and hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public int sortingLayerID
    {
        get => _sortingLayerID;
        set => _sortingLayerID = value;
    }

    /// <summary>Screen pixels per canvas unit of a screen canvas (a <see cref="CanvasScaler"/> sets it); above 0.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor is above 0.");
    }

    /// <summary>Sprite pixels per unit that make one sprite pixel one canvas unit.</summary>
    public float referencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Pixels per unit are above 0.");
    }

    public RectTransform rectTransform => (RectTransform)Transform;

    /// <summary>No enabled canvas above it.</summary>
    public bool isRootCanvas => rootCanvas == this;

    /// <summary>The topmost enabled canvas at or above this one.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } above)
                {
                    root = above;
                }
            }
            return root;
        }
    }

    /// <summary>Place of a root overlay among the overlays drawn in the last frame (0 first), -1 for others.</summary>
    public int renderOrder { get; internal set; } = -1;

    /// <summary>Drawn over the camera passes in screen pixels: an overlay, or a camera canvas without a camera.</summary>
    internal bool IsScreenOverlay => _renderMode == RenderMode.ScreenSpaceOverlay || (_renderMode == RenderMode.ScreenSpaceCamera && worldCamera is null);

    internal CanvasBatches Batches => _batches ??= new CanvasBatches();

    /// <summary>Lays out every enabled root canvas now (drives screen canvases' rectangles, runs layout groups and fitters).</summary>
    public static void ForceUpdateCanvases() => EngineLoop.Current.World.Render.Canvases.LayOut();

    /// <summary>A screen canvas spans its screen: sets its rectangle, scale and place (and asks its scaler for the factor first).</summary>
    internal void FitToScreen()
    {
        if (_renderMode == RenderMode.WorldSpace)
        {
            return;
        }
        var camera = worldCamera;
        var overlay = camera is null || _renderMode == RenderMode.ScreenSpaceOverlay;
        var pixels = overlay ? new Vector2(Screen.width, Screen.height) : camera!.pixelRect.size;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
        {
            _scaleFactor = scaler.ScaleFor(pixels);
        }
        var rt = rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = pixels / _scaleFactor;
        if (overlay)
        {
            // Screen pixels in the world whatever the canvas hangs below (a window under a scaled UI root).
            var above = rt.Parent?.LossyScale ?? Vector3.One;
            rt.Rotation = Quaternion.Identity;
            rt.LocalScale = new Vector3(Unscaled(_scaleFactor, above.X), Unscaled(_scaleFactor, above.Y), Unscaled(1f, above.Z));
            rt.Position = new Vector3(pixels / 2f, 0f);
            return;
        }
        var view = camera!.Transform;
        var worldHeight = camera.orthographic ? 2f * camera.orthographicSize : 2f * _planeDistance * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var scale = worldHeight * _scaleFactor / Math.Max(pixels.Y, 1f);
        rt.Rotation = view.Rotation;
        rt.LocalScale = new Vector3(scale, scale, scale);
        rt.Position = view.Position + (view.Forward * _planeDistance);
    }

    // A parent scaled to nothing hides the canvas anyway; its own scale is then left as the factor.
    private static float Unscaled(float scale, float parentScale) => parentScale == 0f ? scale : scale / parentScale;

    protected internal override void OnEnable() => EngineLoop.Current.World.Render.Canvases.Add(this);

    protected internal override void OnDisable()
    {
        EngineLoop.Current.World.Render.Canvases.Remove(this);
        renderOrder = -1;
    }
}
