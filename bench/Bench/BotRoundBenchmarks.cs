using BenchmarkDotNet.Attributes;
using Frame.Game.Lobby;
using Server.Game;

namespace Bench;

/// <summary>
/// The game server's rules and bots without the network: one whole round played by four bots on a
/// shuffled wall, as a table does it when nobody is present. The figure bounds how many rounds one
/// core can referee.
/// </summary>
[MemoryDiagnoser]
public class BotRoundBenchmarks
{
    private readonly GameHuLogic _analysis = new(Tiles.KindCount);
    private BotPlayer _bot = null!;
    private Random _random = null!;

    [Params(false, true)]
    public bool Wildcard { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bot = new BotPlayer(_analysis);
        _random = new Random(7);
    }

    [Benchmark]
    public int PlayRound()
    {
        var round = new Round(Wildcard ? TableRules.WithWildcard : TableRules.Standard, 0, Tiles.ShuffledWall(_random), _analysis);
        round.Start();
        var moves = 0;
        while (round.Phase != RoundPhase.Over)
        {
            var seat = round.AwaitedSeats().First();
            round.Act(seat, _bot.Choose(round, seat));
            moves++;
        }
        return moves;
    }
}
