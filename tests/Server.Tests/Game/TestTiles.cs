using Frame.Game.Lobby;
using Server.Game;

namespace Server.Tests.Game;

/// <summary>
/// Tiles written the usual short way: digits then a suit letter, "123m 55p 9s 11z" (m, p, s the
/// three suits, z the honours 1 to 7), as tile kinds; and walls that deal chosen hands.
/// </summary>
internal static class TestTiles
{
    public static int[] Kinds(string text)
    {
        var kinds = new List<int>();
        var digits = new List<int>();
        foreach (var c in text.Replace(" ", string.Empty, StringComparison.Ordinal))
        {
            if (char.IsAsciiDigit(c))
            {
                digits.Add(c - '1');
                continue;
            }
            var offset = c switch { 'm' => 0, 'p' => 9, 's' => 18, 'z' => 27, _ => throw new FormatException(text) };
            kinds.AddRange(digits.Select(d => offset + d));
            digits.Clear();
        }
        return [.. kinds];
    }

    public static int Kind(string text) => Kinds(text).Single();

    public static int Code(string text) => Tiles.CodeOf(Kind(text));

    /// <summary>
    /// A full wall that deals <paramref name="hands"/> (13 tiles each, by seat) from <paramref name="dealer"/>,
    /// then draws <paramref name="draws"/> in order, then every other tile; <paramref name="last"/>
    /// ends the wall (it shows the wild kind).
    /// </summary>
    public static int[] Wall(int dealer, string?[] hands, string draws = "", string? last = null)
    {
        var dealt = Fill(hands, draws, last);
        var wall = new List<int>();
        for (var tile = 0; tile < Server.Game.Round.SeatCount * Server.Game.Round.HandSize; tile++)
        {
            var seat = (dealer + tile) % Server.Game.Round.SeatCount;
            wall.Add(dealt[seat][tile / Server.Game.Round.SeatCount]);
        }
        wall.AddRange(Kinds(draws));
        var tail = last is null ? [] : Kinds(last);
        var left = new int[Tiles.KindCount];
        Array.Fill(left, Tiles.CopiesPerKind);
        foreach (var kind in wall.Concat(tail))
        {
            left[kind]--;
        }
        for (var kind = 0; kind < Tiles.KindCount; kind++)
        {
            for (var copy = 0; copy < left[kind]; copy++)
            {
                wall.Add(kind);
            }
        }
        wall.AddRange(tail);
        return [.. wall];
    }

    /// <summary>The given hands; a null hand gets 13 different kinds, spread so that it neither claims nor waits.</summary>
    private static int[][] Fill(string?[] hands, string draws, string? last)
    {
        var left = new int[Tiles.KindCount];
        Array.Fill(left, Tiles.CopiesPerKind);
        foreach (var kind in hands.Where(h => h is not null).SelectMany(h => Kinds(h!)).Concat(Kinds(draws)).Concat(last is null ? [] : Kinds(last)))
        {
            left[kind]--;
        }
        var next = 0;
        return [.. hands.Select(hand =>
        {
            if (hand is not null)
            {
                var kinds = Kinds(hand);
                return kinds.Length == Server.Game.Round.HandSize ? kinds : throw new ArgumentException($"'{hand}' is not 13 tiles.", nameof(hands));
            }
            var spread = new List<int>();
            while (spread.Count < Server.Game.Round.HandSize)
            {
                next = (next + 7) % Tiles.KindCount;
                if (left[next] > 0 && !spread.Contains(next))
                {
                    left[next]--;
                    spread.Add(next);
                }
            }
            return spread.ToArray();
        })];
    }

    public static Round NewRound(string?[] hands, string draws = "", int dealer = 0, string? last = null, bool wildcard = false) =>
        new(wildcard ? TableRules.WithWildcard : TableRules.Standard, dealer, Wall(dealer, hands, draws, last), new GameHuLogic(Tiles.KindCount));
}
