using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Core.Tests.Mahjong;
using Frame.Game.Lobby;

namespace Bench;

/// <summary>
/// The waiting-tile analysis of 14-tile hands: random hands of all suits, hands one tile away from a
/// winner, and hands of a single suit, where many discards and draws pass the rejection filter. Each
/// kind of hand runs against the plain analysis (every discard against every draw through the win
/// test), which the differential tests hold the analysis to.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class IsTingCardBenchmarks
{
    private const int BatchSize = 64;

    private readonly GameHuLogic _logic = new(BenchHands.Kinds);
    private readonly ReferenceTingAnalysis _reference = new(BenchHands.Kinds);
    private readonly int[] _unseen = [0x01, 0x05, 0x11, 0x19, 0x23, 0x31, 0x35];
    private int[][] _typical = [];
    private int[][] _ready = [];
    private int[][] _singleSuit = [];

    [Params(false, true)]
    public bool OneWildcard { get; set; }

    private int WildCode => OneWildcard ? BenchHands.WildCode : 0;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(3);
        _typical = [.. Enumerable.Range(0, BatchSize).Select(_ => BenchHands.Codes(BenchHands.Random14(random, OneWildcard)))];
        _ready = [.. Enumerable.Range(0, BatchSize).Select(_ => BenchHands.Codes(BenchHands.Ready14(random, OneWildcard)))];
        _singleSuit = [.. Enumerable.Range(0, BatchSize).Select(_ => BenchHands.Codes(BenchHands.SingleSuit14(random, OneWildcard)))];
    }

    [Benchmark(OperationsPerInvoke = BatchSize)]
    [BenchmarkCategory("Typical")]
    public int TypicalHands() => RunAll(_typical);

    [Benchmark(OperationsPerInvoke = BatchSize, Baseline = true)]
    [BenchmarkCategory("Typical")]
    public int TypicalHandsPlain() => RunAllPlain(_typical);

    [Benchmark(OperationsPerInvoke = BatchSize)]
    [BenchmarkCategory("Ready")]
    public int ReadyHands() => RunAll(_ready);

    [Benchmark(OperationsPerInvoke = BatchSize, Baseline = true)]
    [BenchmarkCategory("Ready")]
    public int ReadyHandsPlain() => RunAllPlain(_ready);

    [Benchmark(OperationsPerInvoke = BatchSize)]
    [BenchmarkCategory("SingleSuit")]
    public int SingleSuitHands() => RunAll(_singleSuit);

    [Benchmark(OperationsPerInvoke = BatchSize, Baseline = true)]
    [BenchmarkCategory("SingleSuit")]
    public int SingleSuitHandsPlain() => RunAllPlain(_singleSuit);

    private int RunAll(int[][] hands)
    {
        int waiting = 0;
        foreach (int[] hand in hands)
        {
            waiting += _logic.IsTingCard(WildCode, hand, _unseen, null, out _) ? 1 : 0;
        }

        return waiting;
    }

    private int RunAllPlain(int[][] hands)
    {
        int waiting = 0;
        foreach (int[] hand in hands)
        {
            waiting += _reference.IsTingCard(WildCode, hand, _unseen, null, out _) ? 1 : 0;
        }

        return waiting;
    }
}
