namespace Mirel;

/// <summary>
/// Array helpers after the script languages' array functions. Operations taking "ref" replace
/// the caller's array; the others leave their sources unchanged and return new arrays. Ranges
/// (start, length) follow <see cref="MUtil.NormalizationPosition"/>.
/// </summary>
public static class MArray
{
    /// <summary>Appends the elements; returns the new length.</summary>
    public static int Push<T>(ref T[] source, params T[] elements)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(elements);
        source = [.. source, .. elements];
        return source.Length;
    }

    /// <summary>Prepends the elements (in their order); returns the new length.</summary>
    public static int Unshift<T>(ref T[] source, params T[] elements)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(elements);
        source = [.. elements, .. source];
        return source.Length;
    }

    /// <summary>Removes and returns the last element.</summary>
    /// <exception cref="InvalidOperationException">The array is empty.</exception>
    public static T Pop<T>(ref T[] source)
    {
        RequireElements(source);
        var last = source[^1];
        source = source[..^1];
        return last;
    }

    /// <summary>Removes and returns the first element.</summary>
    /// <exception cref="InvalidOperationException">The array is empty.</exception>
    public static T Shift<T>(ref T[] source)
    {
        RequireElements(source);
        var first = source[0];
        source = source[1..];
        return first;
    }

    /// <summary>Folds the elements from left to right, starting from <paramref name="initial"/>.</summary>
    public static TResult Reduce<T, TResult>(T[] source, Func<TResult, T, TResult> callback, TResult initial)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(callback);
        var result = initial;
        foreach (var element in source)
        {
            result = callback(result, element);
        }
        return result;
    }

    /// <summary><paramref name="source"/> (none: empty) with <paramref name="length"/> copies of <paramref name="value"/> inserted at <paramref name="start"/>.</summary>
    public static T[] Fill<T>(int start, int length, T value, T[]? source = null)
    {
        source ??= [];
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start, source.Length);
        return [.. source[..start], .. Enumerable.Repeat(value, length), .. source[start..]];
    }

    public static T[] Filter<T>(T[] source, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(predicate);
        return [.. source.Where(predicate)];
    }

    public static TResult[] Map<T, TResult>(T[] source, Func<T, TResult> callback)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(callback);
        return [.. source.Select(callback)];
    }

    /// <summary>The arrays one after the other.</summary>
    public static T[] Merge<T>(params T[][] sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        return [.. sources.SelectMany(s => s)];
    }

    /// <summary>
    /// <paramref name="number"/> elements (at least one, at most all) taken from a shuffled copy;
    /// an empty source gives an empty array.
    /// </summary>
    public static T[] Rand<T>(T[] source, int number = 1)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Shuffle(source)[..Math.Clamp(number, Math.Min(1, source.Length), source.Length)];
    }

    /// <summary>The elements of the range, in reverse order.</summary>
    public static T[] Reverse<T>(T[] source, int start = 0, int? length = null)
    {
        var part = Slice(source, start, length);
        Array.Reverse(part);
        return part;
    }

    /// <summary>The elements of the range.</summary>
    public static T[] Slice<T>(T[] source, int start, int? length = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        MUtil.NormalizationPosition(source.Length, ref start, ref length);
        return source.AsSpan(start, length!.Value).ToArray();
    }

    /// <summary>
    /// Removes the range from <paramref name="source"/>, puts <paramref name="replSource"/> in its
    /// place, and returns the removed elements.
    /// </summary>
    public static T[] Splice<T>(ref T[] source, int start, int? length = null, T[]? replSource = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        MUtil.NormalizationPosition(source.Length, ref start, ref length);
        var end = start + length!.Value;
        var removed = source[start..end];
        source = [.. source[..start], .. replSource ?? [], .. source[end..]];
        return removed;
    }

    /// <summary>A copy in which each position was swapped with a random one.</summary>
    public static T[] Shuffle<T>(T[] source, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var random = MUtil.MakeRandom(seed);
        var copy = (T[])source.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            var j = random.Next(copy.Length);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    /// <summary>Pieces of <paramref name="size"/> elements, the last one shorter when they do not divide evenly.</summary>
    public static T[][] Chunk<T>(T[] source, int size)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        return [.. source.Chunk(size)];
    }

    private static void RequireElements<T>(T[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Length == 0)
        {
            throw new InvalidOperationException("The array is empty.");
        }
    }
}
