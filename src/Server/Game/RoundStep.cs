namespace Server.Game;

/// <summary>The answer to an action: what followed from it, or why it was refused (nothing changed then).</summary>
public sealed record RoundStep(string? Rejection, IReadOnlyList<RoundEvent> Events)
{
    public bool Accepted => Rejection is null;

    public static RoundStep Refuse(string reason) => new(reason, []);
}
