using global::Server.Game;

namespace Integration.Tests.Server;

/// <summary>A host whose bots think for a moment, so that a round is still running when a player comes back.</summary>
public sealed class SlowBotsFixture : ServerFixture
{
    protected override GameOptions GameOptions()
    {
        var options = base.GameOptions();
        options.BotActionDelay = TimeSpan.FromMilliseconds(300);
        return options;
    }
}
