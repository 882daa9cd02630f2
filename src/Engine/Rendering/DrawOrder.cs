namespace Engine.Rendering;

/// <summary>
/// The order of a camera's draws: by render queue; within a queue below
/// <see cref="Material.TransparentQueueStart"/> front to back (equal depths grouped by material),
/// from that queue on back to front; then by renderer and material slot, so the order is stable.
/// </summary>
internal static class DrawOrder
{
    /// <summary>Cached, so that sorting allocates nothing.</summary>
    public static readonly Comparison<DrawItem> Comparison = Compare;

    public static int Compare(DrawItem a, DrawItem b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
        {
            return c;
        }
        if (a.Queue < Material.TransparentQueueStart)
        {
            c = a.Depth.CompareTo(b.Depth);
            if (c == 0)
            {
                c = a.Material.InstanceId.CompareTo(b.Material.InstanceId);
            }
        }
        else
        {
            c = b.Depth.CompareTo(a.Depth);
        }
        if (c == 0)
        {
            c = a.Renderer.InstanceId.CompareTo(b.Renderer.InstanceId);
        }
        return c != 0 ? c : a.MaterialIndex.CompareTo(b.MaterialIndex);
    }
}
