using System.Globalization;
using System.Security.Cryptography;

namespace Server.Rooms;

/// <summary>The six-digit codes of rooms, drawn from the system's cryptographic random source so that no code foretells another.</summary>
public static class RoomCode
{
    public const int Length = 6;

    private const int Range = 1_000_000;

    public static string Draw() => RandomNumberGenerator.GetInt32(Range).ToString("D6", CultureInfo.InvariantCulture);

    /// <summary>Exactly six ASCII digits.</summary>
    public static bool IsWellFormed(string? code) => code is { Length: Length } && code.All(char.IsAsciiDigit);
}
