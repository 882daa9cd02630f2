/*
 * Checks the win verdict of GameHuLogic against SimpleWinChecker on 16 * 25,000 = 400,000 seeded
 * hands, spread over parallel batches. Each batch owns its logic and its Random, and only the
 * concurrent bag and the interlocked counter are shared. Disagreeing hands are collected and
 * asserted on after the loop, so a failure shows the hands themselves.
 */
using System.Collections.Concurrent;
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class WinDifferentialTests
{
    private const int Batches = 16;
    private const int HandsPerBatch = 25_000;

    [Fact]
    public void IsCanHP_agrees_with_a_plain_checker_on_hands_without_wildcards()
    {
        var disagreements = new ConcurrentBag<string>();
        int winners = 0;

        Parallel.For(0, Batches, batch =>
        {
            var logic = new GameHuLogic(Hands.Kinds);
            var random = new Random(1000 + batch);
            for (int i = 0; i < HandsPerBatch; i++)
            {
                int[] hand = NextHand(random, i);
                bool plain = SimpleWinChecker.Wins(hand);
                // The > binds tighter than !=, so this compares plain with "the result is above
                // zero".
                if (plain != logic.IsCanHP(0, hand, null) > 0)
                {
                    disagreements.Add(string.Join(",", hand));
                }

                if (plain)
                {
                    Interlocked.Increment(ref winners);
                }
            }
        });

        Assert.Empty(disagreements);
        Assert.InRange(winners, Batches * HandsPerBatch / 5, Batches * HandsPerBatch); // winners are well covered
    }

    /// <summary>Random hands, winning hands built from sets or pairs, and those with one tile moved.</summary>
    private static int[] NextHand(Random random, int i)
    {
        int[] hand = (i % 5) switch
        {
            0 => Hands.RandomHand(random, 14),
            1 or 2 => Hands.BuiltHand(random, 4),
            _ => Hands.PairsHand(random),
        };
        // Remainders 1 and 3 keep their built hand whole, which is why a floor of one winner in
        // five is within reach.
        if (i % 5 is 2 or 4)
        {
            Hands.SwapOneTile(random, hand);
        }

        return hand;
    }
}
