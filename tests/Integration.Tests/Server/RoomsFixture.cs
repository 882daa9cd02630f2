using global::Server.Game;
using global::Server.Rooms;

namespace Integration.Tests.Server;

/// <summary>
/// A host with tight room and quick-chat bounds, whose windows outlast any test run; quick match
/// never fills a table with bots, so a queued player stays queued.
/// </summary>
public sealed class RoomsFixture : ServerFixture
{
    public const int RoomsPerPlayer = 2;
    public const int FailedCodes = 3;
    public const int ChatMessages = 3;

    protected override GameOptions GameOptions()
    {
        var options = base.GameOptions();
        options.BotFillDelay = TimeSpan.FromHours(1);
        options.QuickChatMessages = ChatMessages;
        options.QuickChatWindow = TimeSpan.FromHours(1);
        return options;
    }

    protected override RoomOptions RoomOptions() => new()
    {
        RoomsPerPlayer = RoomsPerPlayer,
        FailedCodesPerAddress = FailedCodes,
        FailedCodeWindow = TimeSpan.FromHours(1),
    };
}
