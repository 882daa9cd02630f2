using Engine.Mathematics;

namespace Mirel.SceneFx;

/// <summary>
/// The caster boxes of the table's shadows: a box joins an earlier one it touches when their
/// enclosure is at most 1 % larger than the two together, and the list is then merged again so
/// that a row of tiles ends as one box.
/// </summary>
public static class ShadowBoxes
{
    /// <summary>How much larger than the two boxes together their enclosure may be.</summary>
    public const float VolumeAllowance = 1.01f;

    /// <summary>How much each box's size grows for the touch test of an insertion.</summary>
    public const float TouchGrowth = 0.01f;

    public static float Volume(Bounds box)
    {
        var size = box.size;
        return size.X * size.Y * size.Z;
    }

    /// <summary>Whether <paramref name="box"/> and <paramref name="other"/> are worth one box: <paramref name="box"/>'s volume with the allowance plus the other's exceeds their enclosure's.</summary>
    public static bool Joins(Bounds box, Bounds other, out Bounds enclosure)
    {
        enclosure = other.Encapsulate(box);
        return (Volume(box) * VolumeAllowance) + Volume(other) > Volume(enclosure);
    }

    /// <summary>Adds <paramref name="box"/>: into the first box it touches and joins, else at the end.</summary>
    public static void Insert(List<Bounds> boxes, Bounds box)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var grown = box.Expand(TouchGrowth);
        for (var i = 0; i < boxes.Count; i++)
        {
            if (boxes[i].Intersects(grown) && Joins(box, boxes[i], out var enclosure))
            {
                boxes[i] = enclosure;
                return;
            }
        }
        boxes.Add(box);
    }

    /// <summary>Merges the list from its end: each box absorbs every earlier box it joins (touching or not).</summary>
    public static void Merge(List<Bounds> boxes)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var a = boxes.Count - 1;
        while (a >= 1)
        {
            var merged = false;
            for (var i = a - 1; i >= 0; i--)
            {
                if (Joins(boxes[a], boxes[i], out var enclosure))
                {
                    boxes[a] = enclosure;
                    boxes.RemoveAt(i);
                    a--;
                    merged = true;
                    break;
                }
            }
            if (!merged)
            {
                a--;
            }
        }
    }
}
