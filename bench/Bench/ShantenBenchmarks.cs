using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Frame.Game.Lobby;

namespace Bench;

/// <summary>
/// The discard analysis of 14-tile hands (every discard with its distance to ready and accepted tiles)
/// and the distance alone, against the waiting-tile analysis of the same hands, which tries every
/// discard against every draw through the win test. Random hands of all suits and hands one tile away
/// from a winner; the unseen tiles are what each hand leaves of the set.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ShantenBenchmarks
{
    private const int BatchSize = 64;
    private const int WildIndex = 27;

    private readonly GameHuLogic _logic = new(BenchHands.Kinds);
    private Hand[] _typical = [];
    private Hand[] _ready = [];

    [Params(false, true)]
    public bool OneWildcard { get; set; }

    private int WildCode => OneWildcard ? BenchHands.WildCode : 0;

    private int WildKind => OneWildcard ? WildIndex : ShantenAnalysis.NoWild;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        _typical = [.. Enumerable.Range(0, BatchSize).Select(_ => new Hand(BenchHands.Random14(random, OneWildcard)))];
        _ready = [.. Enumerable.Range(0, BatchSize).Select(_ => new Hand(BenchHands.Ready14(random, OneWildcard)))];
    }

    [Benchmark(OperationsPerInvoke = BatchSize)]
    [BenchmarkCategory("Typical")]
    public int TypicalDiscardOptions() => DiscardOptions(_typical);

    [Benchmark(OperationsPerInvoke = BatchSize)]
    [BenchmarkCategory("Typical")]
    public int TypicalShanten() => Shanten(_typical);

    [Benchmark(OperationsPerInvoke = BatchSize, Baseline = true)]
    [BenchmarkCategory("Typical")]
    public int TypicalIsTingCard() => IsTingCard(_typical);

    [Benchmark(OperationsPerInvoke = BatchSize)]
    [BenchmarkCategory("Ready")]
    public int ReadyDiscardOptions() => DiscardOptions(_ready);

    [Benchmark(OperationsPerInvoke = BatchSize)]
    [BenchmarkCategory("Ready")]
    public int ReadyShanten() => Shanten(_ready);

    [Benchmark(OperationsPerInvoke = BatchSize, Baseline = true)]
    [BenchmarkCategory("Ready")]
    public int ReadyIsTingCard() => IsTingCard(_ready);

    private int DiscardOptions(Hand[] hands)
    {
        int best = 0;
        foreach (Hand hand in hands)
        {
            best += ShantenAnalysis.DiscardOptions(hand.Counts, 0, hand.Unseen, WildKind)[0].Shanten;
        }

        return best;
    }

    private int Shanten(Hand[] hands)
    {
        int total = 0;
        foreach (Hand hand in hands)
        {
            total += ShantenAnalysis.Shanten(hand.Counts, 0, WildKind);
        }

        return total;
    }

    private int IsTingCard(Hand[] hands)
    {
        int waiting = 0;
        foreach (Hand hand in hands)
        {
            waiting += _logic.IsTingCard(WildCode, hand.Codes, hand.UnseenCodes, null, out _) ? 1 : 0;
        }

        return waiting;
    }

    /// <summary>A hand as counts and codes, with the tiles of the set it leaves unseen.</summary>
    private sealed class Hand(int[] counts)
    {
        public int[] Counts { get; } = counts;

        public int[] Codes { get; } = BenchHands.Codes(counts);

        public int[] Unseen { get; } = [.. counts.Select(held => 4 - held)];

        public int[] UnseenCodes { get; } = BenchHands.Codes([.. counts.Select(held => 4 - held)]);
    }
}
