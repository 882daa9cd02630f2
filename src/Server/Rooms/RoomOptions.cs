namespace Server.Rooms;

/// <summary>Bounds of the rooms that players open for their friends.</summary>
public sealed class RoomOptions
{
    /// <summary>Most codes the server keeps at once; the six digits allow a million, so guessing one stays rare.</summary>
    public const int MaxAllowedRooms = 200_000;

    /// <summary>Rooms one player may have created that are still live (open, or with their match running).</summary>
    public int RoomsPerPlayer { get; set; } = 3;

    /// <summary>Live rooms of the whole server; beyond, creating one is refused until some end.</summary>
    public int MaxRooms { get; set; } = 20_000;

    /// <summary>Unknown codes one address may try within <see cref="FailedCodeWindow"/>; beyond, joining by code is refused for a while.</summary>
    public int FailedCodesPerAddress { get; set; } = 10;

    public TimeSpan FailedCodeWindow { get; set; } = TimeSpan.FromMinutes(10);
}
