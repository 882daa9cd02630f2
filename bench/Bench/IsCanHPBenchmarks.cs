/*
 * Runs the win test over two prepared batches of 1,024 hands, held as count arrays per tile kind.
 * Setup draws both batches from one seeded generator, and RunAll passes each hand to the same
 * logic and result objects, so a single reported operation is one hand.
 */
using BenchmarkDotNet.Attributes;
using Frame.Game.Lobby;

namespace Bench;

/// <summary>One win test per hand over a fixed batch of hands: random ones (almost all rejected) and built winners.</summary>
[MemoryDiagnoser]
public class IsCanHPBenchmarks
{
    private const int BatchSize = 1024;

    private readonly GameHuLogic _logic = new(BenchHands.Kinds);
    private readonly HP_Result _result = new();
    private int[][] _random = [];
    private int[][] _winning = [];

    [Params(false, true)]
    public bool OneWildcard { get; set; }

    private int WildCode => OneWildcard ? BenchHands.WildCode : 0;

    [GlobalSetup]
    public void Setup()
    {
        // Both batches consume this generator in turn, so swapping the next two statements would
        // change the hands measured.
        var random = new Random(14);
        _random = [.. Enumerable.Range(0, BatchSize).Select(_ => BenchHands.Random14(random, OneWildcard))];
        _winning = [.. Enumerable.Range(0, BatchSize).Select(_ => BenchHands.Winning14(random, OneWildcard))];
    }

    [Benchmark(OperationsPerInvoke = BatchSize)]
    public int RandomHands() => RunAll(_random);

    [Benchmark(OperationsPerInvoke = BatchSize)]
    public int WinningHands() => RunAll(_winning);

    private int RunAll(int[][] hands)
    {
        // Returning the number of wins keeps the calls' results in use.
        int wins = 0;
        foreach (int[] hand in hands)
        {
            wins += _logic.IsCanHP(WildCode, hand, null, _result) ? 1 : 0;
        }

        return wins;
    }
}
