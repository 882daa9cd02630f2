namespace Frame.Game.Lobby;

/// <summary>
/// The groups a hand's counts fall into for <see cref="SuitShapeCosts"/>: the three suits of nine
/// values (base-5 keys), then one group per honour-like kind (its count is its key).
/// </summary>
internal static class HandGroups
{
    /// <summary>Indices below this form runs within their suit of nine; all others are honour-like.</summary>
    public const int SuitedKinds = 27;

    private const int SuitGroups = 3;

    /// <summary>
    /// Place values of the nine values of a suit in its base-5 key, one entry per suited index (an
    /// array: a span property made of literals is allocated anew on each use in debug builds).
    /// </summary>
    private static readonly int[] _placeValues = [.. Enumerable.Range(0, SuitedKinds).Select(index => Power(index % SuitShapeCosts.Values))];

    /// <summary>The group of each suited index.</summary>
    private static readonly int[] _suitGroups = [.. Enumerable.Range(0, SuitedKinds).Select(index => index / SuitShapeCosts.Values)];

    /// <summary>Groups of a hand of <paramref name="kinds"/> kinds.</summary>
    public static int Count(int kinds) => SuitGroups + Math.Max(kinds - SuitedKinds, 0);

    public static int Of(int index) => (uint)index < SuitedKinds ? _suitGroups[index] : SuitGroups + index - SuitedKinds;

    /// <summary>What one tile of the kind adds to its group's key.</summary>
    public static int PlaceValue(int index) => (uint)index < SuitedKinds ? _placeValues[index] : 1;

    private static int Power(int place) => place == 0 ? 1 : (SuitShapeCosts.MaxCount + 1) * Power(place - 1);
}
