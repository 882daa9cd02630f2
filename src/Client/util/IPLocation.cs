namespace Frame.Game.Utility;

/// <summary>Where an IPv4 address is: a country (or region) and an area within it.</summary>
public sealed class IPLocation
{
    public string country = string.Empty;

    public string area = string.Empty;

    /// <summary>An independent record with the same two texts.</summary>
    public IPLocation getCopy() => new() { country = country, area = area };
}
