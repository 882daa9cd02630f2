using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using PhysicsQuery = Engine.Physics.Physics;

namespace Widgets.Events;

/// <summary>
/// The camera of a widget hierarchy, on the object of the <see cref="Camera"/> that shows it. It
/// finds the hit areas (box colliders on layers of the camera's culling mask and
/// <see cref="eventReceiverMask"/>) under the pointer, the front one by drawing order (panel
/// depth, then widget depth; nearer on ties), skipping hits outside their panel's clipping, and
/// once a frame (in Update) turns the mouse and keyboard into notifications for the components of
/// the object hit (see <see cref="WidgetPointer"/>). With several widget cameras, those of higher
/// camera depth are asked first. As a raycaster of the engine's event system it also reports its
/// front hit, so a widget over a 3D object takes the pointer from it. Main thread.
/// </summary>
public sealed class WidgetCamera : BaseRaycaster
{
    [SerializeField]
    private int _eventReceiverMask = -1;

    [SerializeField]
    private float _mouseDragThreshold = 4f;

    [NonSerialized]
    private readonly List<RaycastHit> _hits = [];

    [NonSerialized]
    private Camera? _camera;

    /// <summary>Layers whose hit areas receive events (all by default).</summary>
    public int eventReceiverMask
    {
        get => _eventReceiverMask;
        set => _eventReceiverMask = value;
    }

    /// <summary>Pixels a pressed pointer moves before the press becomes a drag.</summary>
    public float mouseDragThreshold
    {
        get => _mouseDragThreshold;
        set => _mouseDragThreshold = Math.Max(0f, value);
    }

    /// <summary>The camera on the same object.</summary>
    public Camera? cachedCamera => _camera is { IsDestroyed: false } ? _camera : _camera = GetComponent<Camera>();

    public override Camera? eventCamera => cachedCamera;

    /// <summary>Seconds within which a second click on the same object is a double click.</summary>
    public static float doubleClickSeconds => 0.25f;

    /// <summary>Enabled widget cameras, highest camera depth first.</summary>
    public static IReadOnlyList<WidgetCamera> list => Sorted(WidgetSystem.Current.Cameras);

    /// <summary>The widget camera whose hierarchy the pointer is over (or the first one), or null.</summary>
    public static WidgetCamera? current => Pointer.Camera ?? (list.Count > 0 ? list[0] : null);

    /// <summary>The camera of <see cref="current"/>: the one to turn widget corners into screen points with.</summary>
    public static Camera? currentCamera => current?.cachedCamera;

    /// <summary>The object with a hit area under the pointer this frame, or null.</summary>
    public static SceneObject? hoveredObject => Pointer.Over;

    /// <summary>The object pressed and not yet released, or null.</summary>
    public static SceneObject? pressedObject => Pointer.Pressed;

    /// <summary>The object with the keyboard focus (the last one pressed), or null. Setting it moves the focus (select notifications).</summary>
    public static SceneObject? selectedObject
    {
        get => Pointer.Selected is { IsDestroyed: false } s ? s : null;
        set => Pointer.Select(value);
    }

    /// <summary>Whether the press under way has become a drag.</summary>
    public static bool isDragging => Pointer.Dragging;

    /// <summary>The pointer's state as notifications see it (position, movement, the key being reported).</summary>
    public static PointerEventData currentTouch => Pointer.Data;

    private static WidgetPointer Pointer => WidgetSystem.Current.Pointer;

    /// <summary>The front hit area under a screen point (pixels, origin bottom left) over every widget camera, or false.</summary>
    public static bool Raycast(Vector2 screenPoint, out WidgetHit hit)
    {
        foreach (var camera in list)
        {
            if (camera.IsActiveAndEnabled && camera.RaycastFront(screenPoint, out hit))
            {
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Whether this camera sees a hit area under the screen point; the front one in <paramref name="hit"/>.</summary>
    public bool RaycastFront(Vector2 screenPoint, out WidgetHit hit)
    {
        hit = default;
        var camera = cachedCamera;
        if (camera is null || !camera.pixelRect.Contains(screenPoint))
        {
            return false;
        }
        // From well behind the camera: widgets may sit at its own position, where a ray from the near plane would start inside their hit areas.
        var reach = Math.Max(camera.farClipPlane, 1f) * 2f;
        var forward = camera.Transform.Forward;
        var start = camera.orthographic
            ? camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f)) - (forward * reach)
            : camera.Transform.Position;
        var ray = camera.orthographic ? new Ray(start, forward) : camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        PhysicsQuery.RaycastAll(ray, _hits, reach * 2f, camera.cullingMask & _eventReceiverMask);
        var best = WidgetHitOrder.Behind;
        var found = false;
        foreach (var h in _hits)
        {
            var obj = h.collider.SceneObject;
            var widget = obj.GetComponent<Widget>() ?? FrontWidgetBelow(obj);
            if (widget?.panel is { } panel && !panel.IsVisible(h.point))
            {
                continue;
            }
            var order = widget is null ? WidgetHitOrder.Behind : WidgetHitOrder.Of(widget);
            // Hits come nearest first, so on equal order the nearer one stays.
            if (!found || order.CompareTo(best) > 0)
            {
                best = order;
                hit = new WidgetHit(obj, h.point, h.distance);
                found = true;
            }
        }
        _hits.Clear();
        return found;
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (RaycastFront(eventData.position, out var hit))
        {
            resultAppendList.Add(new RaycastResult
            {
                sceneObject = hit.sceneObject,
                module = this,
                distance = hit.distance,
                index = resultAppendList.Count,
                worldPosition = hit.point,
                worldNormal = -Transform.Forward,
                screenPosition = eventData.position,
            });
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        WidgetSystem.Current.Cameras.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        WidgetSystem.Current.Cameras.Remove(this);
        if (WidgetSystem.Current.Cameras.Count == 0)
        {
            Pointer.Release();
        }
    }

    protected override void Update() => Pointer.Process(Time.frameCount, _mouseDragThreshold);

    private static Widget? FrontWidgetBelow(SceneObject obj)
    {
        Widget? front = null;
        foreach (var widget in obj.GetComponentsInChildren<Widget>())
        {
            if (front is null || WidgetHitOrder.Of(widget).CompareTo(WidgetHitOrder.Of(front)) > 0)
            {
                front = widget;
            }
        }
        return front;
    }

    private static List<WidgetCamera> Sorted(List<WidgetCamera> cameras)
    {
        // Stable, so that cameras of equal depth keep the order they were enabled in.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && Depth(cameras[j]) < Depth(c))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
        return cameras;
    }

    private static float Depth(WidgetCamera c) => c.cachedCamera?.depth ?? float.MinValue;
}
