using global::Server.Game;

namespace Integration.Tests.Server;

/// <summary>A host whose bots wait a moment before filling seats, so that two players who match together share a table.</summary>
public sealed class TwoHumansFixture : ServerFixture
{
    protected override GameOptions GameOptions()
    {
        var options = base.GameOptions();
        options.BotFillDelay = TimeSpan.FromSeconds(1);
        return options;
    }
}
