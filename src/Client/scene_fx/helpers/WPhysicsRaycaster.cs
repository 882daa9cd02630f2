using Engine.EventSystems;

namespace Mirel.SceneFx;

/// <summary>
/// The table camera's raycaster: physics hits with their distance in ten-thousandths of a unit,
/// truncated, and depth and sorting zeroed, so hits closer together than that compare as equal
/// and the event system orders them by their other keys.
/// </summary>
public sealed class WPhysicsRaycaster : PhysicsRaycaster
{
    /// <summary>Distance units per world unit in the reported results.</summary>
    public const float DistanceScale = 10000f;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var before = resultAppendList.Count;
        base.Raycast(eventData, resultAppendList);
        for (var i = before; i < resultAppendList.Count; i++)
        {
            var result = resultAppendList[i];
            result.distance = MathF.Truncate(result.distance * DistanceScale);
            result.depth = 0;
            result.sortingLayer = 0;
            result.sortingOrder = 0;
            resultAppendList[i] = result;
        }
    }
}
