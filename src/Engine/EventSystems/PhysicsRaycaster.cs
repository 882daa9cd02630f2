using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using PhysicsQuery = Engine.Physics.Physics;

namespace Engine.EventSystems;

/// <summary>
/// The raycaster of 3D objects: on a camera, it casts the pointer's ray into the scene and reports
/// every collider hit (on a layer both the camera and <see cref="eventMask"/> show) between the
/// near and far planes, nearest first, with sorting layer, sorting order and depth 0.
/// </summary>
public class PhysicsRaycaster : BaseRaycaster
{
    [SerializeField]
    private int _eventMask = PhysicsQuery.AllLayers;

    private readonly List<RaycastHit> _hits = [];
    private Camera? _camera;

    /// <summary>The camera on the same object.</summary>
    public override Camera? eventCamera => _camera is { IsDestroyed: false } ? _camera : _camera = GetComponent<Camera>();

    /// <summary>Layers whose colliders receive pointer events (all by default).</summary>
    public int eventMask
    {
        get => _eventMask;
        set => _eventMask = value;
    }

    /// <summary>The layers actually tested: the camera's culling mask and <see cref="eventMask"/>.</summary>
    public int finalEventMask => eventCamera is { } camera ? camera.cullingMask & _eventMask : _eventMask;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var camera = eventCamera;
        if (camera is null || !camera.pixelRect.Contains(eventData.position))
        {
            return;
        }
        var ray = camera.ScreenPointToRay(new Vector3(eventData.position, 0f));
        var along = Vector3.Dot(ray.direction, camera.Transform.Forward);
        var reach = along > 1e-6f ? (camera.farClipPlane - camera.nearClipPlane) / along : float.PositiveInfinity;
        PhysicsQuery.RaycastAll(ray, _hits, reach, finalEventMask);
        foreach (var hit in _hits)
        {
            resultAppendList.Add(new RaycastResult
            {
                sceneObject = hit.collider.SceneObject,
                module = this,
                distance = hit.distance,
                index = resultAppendList.Count,
                worldPosition = hit.point,
                worldNormal = hit.normal,
                screenPosition = eventData.position,
            });
        }
    }
}
