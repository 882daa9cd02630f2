namespace Mirel;

/// <summary>Seeds, random generators and the position rule of the array and text helpers.</summary>
public static class MUtil
{
    /// <summary>The system tick count combined by exclusive-or with the hash of a new GUID.</summary>
    public static int MakeSeed() => Environment.TickCount ^ Guid.NewGuid().GetHashCode();

    /// <summary>A generator with <paramref name="seed"/>, or with <see cref="MakeSeed"/> when none is given.</summary>
    public static Random MakeRandom(int? seed = null) => new(seed ?? MakeSeed());

    /// <summary>
    /// Brings a range of a sequence of <paramref name="sourceLength"/> items inside it: a negative
    /// start counts from the end (not below 0) and a start beyond the end becomes the length; an
    /// absent length means "to the end", a negative one counts back from the end; the length never
    /// reaches past the end (nor below 0).
    /// </summary>
    public static void NormalizationPosition(int sourceLength, ref int start, ref int? length)
    {
        start = start < 0 ? Math.Max(0, sourceLength + start) : Math.Min(start, sourceLength);
        var remaining = sourceLength - start;
        var wanted = length ?? remaining;
        if (wanted < 0)
        {
            wanted = remaining + wanted;
        }
        length = Math.Clamp(wanted, 0, remaining);
    }
}
