using Engine.Core;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A perspective or orthographic view drawn by the render backend, cameras of lower depth first.</summary>
public sealed class Camera : Behaviour
{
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

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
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

    public static IReadOnlyList<Camera> allCameras => EngineLoop.Current.World.Render.Cameras;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    public float nearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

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

    public float depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (IsActiveAndEnabled)
            {
                EngineLoop.Current.World.Render.SortCameras();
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

    protected internal override void OnEnable() => EngineLoop.Current.World.Render.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.World.Render.Remove(this);
}
