using Frame.Game.Lobby;
using Mahjong.Protocol;

namespace Server.Game;

/// <summary>
/// Legal, reasonable play for a seat without a human: always win when it can; discard the tile that
/// leaves the most winning tiles still unseen (the waiting-tile analysis of the client, over what
/// the seat itself can see), else the least connected tile; pong or kong only when that does not
/// break a waiting hand. Never discards a wild tile while it has another. Uses its table's analysis
/// object, so it runs on the table's turn like the round itself.
/// </summary>
public sealed class BotPlayer(GameHuLogic analysis)
{
    private readonly GameHuLogic _analysis = analysis ?? throw new ArgumentNullException(nameof(analysis));

    /// <summary>One of the options the round offers <paramref name="seat"/> now; the round must be waiting for it.</summary>
    public TableOption Choose(Round round, int seat)
    {
        ArgumentNullException.ThrowIfNull(round);
        var options = round.OptionsFor(seat);
        if (options.Count == 0)
        {
            throw new InvalidOperationException("The round does not wait for this seat.");
        }
        var win = options.FirstOrDefault(o => o.Kind == ActionKind.ActionWin);
        if (win.Kind == ActionKind.ActionWin)
        {
            return win;
        }
        return round.Phase == RoundPhase.Claims ? ChooseClaim(round, seat, options) : ChooseTurn(round, seat, options);
    }

    /// <summary>The tile to let go when time runs out or nothing better is known.</summary>
    public int ChooseDiscard(Round round, int seat)
    {
        ArgumentNullException.ThrowIfNull(round);
        var hand = round.Hand(seat);
        var unseen = Tiles.CodesOf(round.UnseenBy(seat));
        if (_analysis.IsTingCard(round.WildCode, hand.Codes(), unseen, hand.WeaveItems(), out _))
        {
            var best = -1;
            var bestOuts = 0;
            foreach (var (code, wins) in _analysis.m_tingCard.data)
            {
                var outs = wins.byHuCards.Sum(w => w.remain);
                if (Tiles.TryKindOf(code, out var kind) && kind != round.WildKind && outs > bestOuts)
                {
                    (best, bestOuts) = (kind, outs);
                }
            }
            if (best >= 0)
            {
                return best;
            }
        }
        return LeastConnected(hand.Counts, round.WildKind);
    }

    private TableOption ChooseTurn(Round round, int seat, IReadOnlyList<TableOption> options)
    {
        var counts = round.Hand(seat).Counts;
        var kongs = options.Where(o => o.Kind is ActionKind.ActionConcealedKong or ActionKind.ActionAddedKong).ToList();
        if (kongs.Count > 0)
        {
            var waiting = WaitsAfterDiscard(round, seat, counts);
            foreach (var kong in kongs)
            {
                var after = (int[])counts.Clone();
                after[kong.TileKind] -= kong.Kind == ActionKind.ActionConcealedKong ? 4 : 1;
                if (!waiting || IsWaiting(round, seat, after))
                {
                    return kong;
                }
            }
        }
        return new TableOption(ActionKind.ActionDiscard, ChooseDiscard(round, seat));
    }

    private TableOption ChooseClaim(Round round, int seat, IReadOnlyList<TableOption> options)
    {
        var counts = round.Hand(seat).Counts;
        var waiting = IsWaiting(round, seat, counts);
        foreach (var option in options.OrderByDescending(o => o.Priority))
        {
            var after = (int[])counts.Clone();
            switch (option.Kind)
            {
                case ActionKind.ActionExposedKong:
                    after[option.TileKind] -= 3;
                    if (!waiting || IsWaiting(round, seat, after))
                    {
                        return option;
                    }
                    break;
                case ActionKind.ActionPong:
                    after[option.TileKind] -= 2;
                    if (!waiting || WaitsAfterDiscard(round, seat, after))
                    {
                        return option;
                    }
                    break;
            }
        }
        return new TableOption(ActionKind.ActionPass, -1);
    }

    /// <summary>Whether some draw would complete these 3n + 1 concealed tiles.</summary>
    private static bool IsWaiting(Round round, int seat, int[] counts)
    {
        for (var draw = 0; draw < Tiles.KindCount; draw++)
        {
            if (counts[draw] == Tiles.CopiesPerKind)
            {
                continue;
            }
            counts[draw]++;
            var wins = round.HuTypeOf(seat, counts) > 0;
            counts[draw]--;
            if (wins)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether some discard from these 3n + 2 concealed tiles would leave a waiting hand.</summary>
    private bool WaitsAfterDiscard(Round round, int seat, int[] counts) =>
        _analysis.IsTingCard(round.WildCode, Tiles.CodesOf(counts), [], round.Hand(seat).WeaveItems(), out _);

    /// <summary>
    /// The kind with the fewest partners: copies of itself and, in a suit, neighbours one apart
    /// (counting double) and two apart. Ties go to honours, then terminals, then the higher kind.
    /// </summary>
    private static int LeastConnected(int[] counts, int wildKind)
    {
        var best = -1;
        var bestScore = (int.MaxValue, int.MaxValue, 0);
        for (var kind = 0; kind < Tiles.KindCount; kind++)
        {
            if (counts[kind] == 0 || kind == wildKind)
            {
                continue;
            }
            var score = (Connections(counts, kind), Centrality(kind), -kind);
            if (score.CompareTo(bestScore) < 0)
            {
                (best, bestScore) = (kind, score);
            }
        }
        return best >= 0 ? best : wildKind;
    }

    private static int Connections(int[] counts, int kind)
    {
        var score = (counts[kind] - 1) * 4;
        if (kind >= 27)
        {
            return score;
        }
        var value = kind % 9;
        for (var step = -2; step <= 2; step++)
        {
            if (step != 0 && value + step is >= 0 and <= 8)
            {
                score += counts[kind + step] * (Math.Abs(step) == 1 ? 2 : 1);
            }
        }
        return score;
    }

    private static int Centrality(int kind) => kind >= 27 ? 0 : kind % 9 is 0 or 8 ? 1 : 2;
}
