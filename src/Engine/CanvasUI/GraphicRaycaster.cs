using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// The raycaster of a canvas (on the canvas's object): reports every raycast-target graphic of
/// the canvas whose rectangle is under the pointer, front first (by drawing depth), with the
/// canvas's sorting layer and order. Graphics seen from behind are skipped unless
/// <see cref="ignoreReversedGraphics"/> is off. An overlay canvas has no event camera, sorts before
/// camera raycasters by its sorting order and drawing order, and reports distance 0; a camera or
/// world canvas casts its camera's ray (world canvases: <see cref="Canvas.worldCamera"/>, else
/// <see cref="Camera.main"/>) and reports the distance along it.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : BaseRaycaster
{
    [SerializeField]
    private bool _ignoreReversedGraphics = true;

    private readonly List<Graphic> _graphics = [];
    private readonly List<(Graphic Graphic, float Distance, Vector3 Point)> _hits = [];
    private Canvas? _canvas;

    public bool ignoreReversedGraphics
    {
        get => _ignoreReversedGraphics;
        set => _ignoreReversedGraphics = value;
    }

    private Canvas Canvas => _canvas is { IsDestroyed: false } ? _canvas : _canvas = GetComponent<Canvas>()!;

    /// <summary>Null for an overlay canvas (or a camera canvas without a camera).</summary>
    public override Camera? eventCamera
    {
        get
        {
            var canvas = Canvas;
            if (canvas.IsScreenOverlay)
            {
                return null;
            }
            return canvas.worldCamera ?? (canvas.renderMode == RenderMode.WorldSpace ? Camera.main : null);
        }
    }

    public override int sortOrderPriority => Canvas.IsScreenOverlay ? Canvas.sortingOrder : int.MinValue;

    public override int renderOrderPriority => Canvas.IsScreenOverlay ? Canvas.rootCanvas.renderOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var canvas = Canvas;
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }
        var root = canvas.rootCanvas;
        // The rectangles as this frame's screen makes them: the render phase has not run yet.
        root.FitToScreen();
        var camera = eventCamera;
        var position = eventData.position;
        Ray ray;
        if (camera is null)
        {
            ray = new Ray(new Vector3(position, -1f), Vector3.UnitZ);
        }
        else if (camera.pixelRect.Contains(position))
        {
            ray = camera.ScreenPointToRay(new Vector3(position, 0f));
        }
        else
        {
            return;
        }
        var view = camera?.Transform.Forward ?? Vector3.UnitZ;

        CanvasGraphics.Collect(root, _graphics);
        _hits.Clear();
        foreach (var graphic in _graphics)
        {
            if (graphic.raycastTarget && graphic.Transform.IsChildOf(canvas.Transform) && Hit(graphic, ray, view, out var distance, out var point))
            {
                _hits.Add((graphic, camera is null ? 0f : distance, point));
            }
        }
        // Front first: the graphic drawn last is on top.
        _hits.Sort(static (a, b) => b.Graphic.depth.CompareTo(a.Graphic.depth));
        foreach (var (graphic, distance, point) in _hits)
        {
            resultAppendList.Add(new RaycastResult
            {
                sceneObject = graphic.SceneObject,
                module = this,
                distance = distance,
                index = resultAppendList.Count,
                depth = graphic.depth,
                sortingLayer = root.sortingLayerID,
                sortingOrder = root.sortingOrder,
                worldPosition = point,
                worldNormal = -graphic.Transform.Forward,
                screenPosition = position,
            });
        }
        _hits.Clear();
        _graphics.Clear();
    }

    /// <summary>Whether the ray meets the graphic's rectangle, in front of its origin (and, when asked, from the graphic's front).</summary>
    private bool Hit(Graphic graphic, Ray ray, Vector3 view, out float distance, out Vector3 point)
    {
        distance = 0f;
        point = default;
        var t = graphic.Transform;
        var normal = t.Forward;
        if (_ignoreReversedGraphics && Vector3.Dot(view, normal) <= 0f)
        {
            return false;
        }
        var facing = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }
        distance = Vector3.Dot(t.Position - ray.origin, normal) / facing;
        if (distance < 0f)
        {
            return false;
        }
        point = ray.origin + (ray.direction * distance);
        var local = t.InverseTransformPoint(point);
        return graphic.rectTransform.rect.Contains(new Vector2(local.X, local.Y));
    }
}
