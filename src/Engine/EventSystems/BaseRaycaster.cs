using Engine.Core;
using Engine.Loop;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// Finds the objects under the pointer for the event system, while enabled and active. Results of
/// different raycasters are ordered by the depth of their <see cref="eventCamera"/> (higher first),
/// then <see cref="sortOrderPriority"/> and <see cref="renderOrderPriority"/> (higher first).
/// Subclasses that override OnEnable or OnDisable call the base.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The camera whose screen the pointer is on, or null.</summary>
    public abstract Camera? eventCamera { get; }

    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    /// <summary>Appends one result per object under the pointer of <paramref name="eventData"/>, leaving results already in the list alone.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected internal override void OnEnable() => EngineLoop.Current.World.Events.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.World.Events.Remove(this);
}
