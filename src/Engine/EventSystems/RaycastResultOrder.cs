namespace Engine.EventSystems;

/// <summary>
/// The order of raycast results, first = the object the pointer is over: results of different
/// raycasters by their camera's depth, sort order priority and render order priority (higher
/// first); then sorting layer and sorting order (higher first); depth (higher first, within one
/// raycaster); distance (nearer first); the order they were found in.
/// </summary>
internal static class RaycastResultOrder
{
    /// <summary>Cached, so that sorting allocates nothing.</summary>
    public static readonly Comparison<RaycastResult> Comparison = Compare;

    public static int Compare(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.module, b.module) && a.module is { } ma && b.module is { } mb)
        {
            var ca = ma.eventCamera;
            var cb = mb.eventCamera;
            if (ca is not null && cb is not null && ca.depth != cb.depth)
            {
                return cb.depth.CompareTo(ca.depth);
            }
            if (ma.sortOrderPriority != mb.sortOrderPriority)
            {
                return mb.sortOrderPriority.CompareTo(ma.sortOrderPriority);
            }
            if (ma.renderOrderPriority != mb.renderOrderPriority)
            {
                return mb.renderOrderPriority.CompareTo(ma.renderOrderPriority);
            }
        }
        if (a.sortingLayer != b.sortingLayer)
        {
            return b.sortingLayer.CompareTo(a.sortingLayer);
        }
        if (a.sortingOrder != b.sortingOrder)
        {
            return b.sortingOrder.CompareTo(a.sortingOrder);
        }
        if (a.depth != b.depth && ReferenceEquals(a.module, b.module))
        {
            return b.depth.CompareTo(a.depth);
        }
        if (a.distance != b.distance)
        {
            return a.distance.CompareTo(b.distance);
        }
        return a.index.CompareTo(b.index);
    }
}
