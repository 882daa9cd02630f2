using Mahjong.Protocol;

namespace ProtocolClient;

/// <summary>
/// Legal random play from a prompt and the tracked hand: wins whenever it can, claims or declares
/// now and then, otherwise discards a random tile it holds.
/// </summary>
public sealed class RandomPlayer(Random random)
{
    private readonly Random _random = random ?? throw new ArgumentNullException(nameof(random));

    public PlayerAction Choose(ActionPrompt prompt, IReadOnlyList<int> hand)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        ArgumentNullException.ThrowIfNull(hand);
        var win = prompt.Options.FirstOrDefault(o => o.Kind == ActionKind.ActionWin);
        if (win is not null)
        {
            return Act(prompt, win.Kind, win.Tile);
        }
        var claims = prompt.Options.Where(o => o.Kind is not (ActionKind.ActionPass or ActionKind.ActionDiscard)).ToList();
        if (claims.Count > 0 && _random.Next(3) == 0)
        {
            var claim = claims[_random.Next(claims.Count)];
            return Act(prompt, claim.Kind, claim.Tile);
        }
        if (prompt.Options.Any(o => o.Kind == ActionKind.ActionDiscard) && hand.Count > 0)
        {
            return Act(prompt, ActionKind.ActionDiscard, hand[_random.Next(hand.Count)]);
        }
        return Act(prompt, ActionKind.ActionPass, 0);
    }

    private static PlayerAction Act(ActionPrompt prompt, ActionKind kind, int tile) =>
        new() { PromptId = prompt.PromptId, Kind = kind, Tile = tile };
}
