using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;

namespace Engine.EventSystems;

/// <summary>
/// Turns the mouse into pointer events on scene objects, in the input phase of every frame (before
/// fixed steps and Update). The current event system (the first enabled) asks every enabled
/// raycaster for the objects under the pointer and delivers enter and exit as the front one
/// changes; down, up and click for each button; and, once a pressed pointer moves
/// <see cref="pixelDragThreshold"/> pixels, begin drag, drag, drop and end drag. Main thread.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [SerializeField]
    private int _pixelDragThreshold = 10;

    private PointerInput? _input;

    /// <summary>The event system that handles the pointer, or null when none is enabled.</summary>
    public static EventSystem? current => EngineLoop.Current.World.Events.Current;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>
    /// Fills <paramref name="raycastResults"/> (cleared first) with what every enabled raycaster
    /// finds under the pointer of <paramref name="eventData"/>, front first.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An event system's own query, called on the current one.")]
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = EngineLoop.Current.World.Events.Raycasters;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (!raycaster.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                raycaster.Raycast(eventData, raycastResults);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        raycastResults.Sort(RaycastResultOrder.Comparison);
    }

    /// <summary>Whether the pointer is over an object some raycaster reports.</summary>
    public bool IsPointerOverSceneObject() => _input?.IsOverObject ?? false;

    internal void Process() => (_input ??= new PointerInput(this)).Process();

    protected internal override void OnEnable() => EngineLoop.Current.World.Events.Add(this);

    protected internal override void OnDisable()
    {
        EngineLoop.Current.World.Events.Remove(this);
        // Whatever the pointer was over gets its exit, and a drag in progress its end.
        _input?.Release();
    }
}
