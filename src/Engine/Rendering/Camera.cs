using Engine.Core;
using Engine.Gui;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A perspective or orthographic view drawn by the render backend: cameras of lower depth first,
/// each into its viewport of the screen (or of its <see cref="targetTexture"/>), showing the
/// renderers whose layer is in its culling mask. The camera looks along its transform's +Z with
/// +Y up; its scale is ignored. Main thread.
/// </summary>
public sealed partial class Camera : Behaviour
{
    /// <summary>A culling mask that shows every layer.</summary>
    public const int Everything = -1;

    [SerializeField]
    private float _fieldOfView = 60f;
    [SerializeField]
    private float _nearClipPlane = 0.3f;
    [SerializeField]
    private float _farClipPlane = 1000f;
    [SerializeField]
    private bool _orthographic;
    [SerializeField]
    private float _orthographicSize = 5f;
    [SerializeField]
    private float _depth;
    [SerializeField]
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField]
    private CameraClear _clearFlags = CameraClear.SolidColor;
    [SerializeField]
    private Rect _rect = new(0f, 0f, 1f, 1f);
    [SerializeField]
    private int _cullingMask = Everything;
    [SerializeField]
    private RenderTexture? _targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera" (in drawing order), or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in EngineLoop.Current.World.Render.Cameras)
            {
                if (camera.CompareTag("MainCamera"))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order (depth, then the order they were enabled in).</summary>
    public static IReadOnlyList<Camera> allCameras => EngineLoop.Current.World.Render.Cameras;

    public static int allCamerasCount => EngineLoop.Current.World.Render.Cameras.Count;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    /// <summary>Distance of the near plane along the view, above 0.</summary>
    public float nearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = Math.Max(value, 1e-5f);
    }

    /// <summary>Distance of the far plane along the view, beyond the near plane.</summary>
    public float farClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public bool orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the vertical extent of an orthographic view, in world units.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Drawing order among cameras: lower first; later ones draw over earlier ones.</summary>
    public float depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (IsActiveAndEnabled)
            {
                EngineLoop.Current.World.Render.Reorder(this);
            }
        }
    }

    public Color backgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    public CameraClear clearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    /// <summary>
    /// The viewport as fractions of the target, origin at the bottom left; (0, 0, 1, 1) fills it.
    /// A viewport that reaches past the target is cut off there (the picture is not squeezed).
    /// </summary>
    public Rect rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>Bit i set: renderers on layer i are drawn. <see cref="Everything"/> by default.</summary>
    public int cullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>The texture the camera draws into instead of the screen, or null for the screen.</summary>
    public RenderTexture? targetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    /// <summary>Whether the camera draws renderers of <paramref name="layer"/> (0 to 31).</summary>
    public bool Shows(int layer) => (_cullingMask & (1 << (layer & 31))) != 0;

    protected internal override void OnEnable() => EngineLoop.Current.World.Render.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.World.Render.Remove(this);
}
