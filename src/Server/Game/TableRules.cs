namespace Server.Game;

/// <summary>A way of playing the 136-tile set; with <see cref="Wildcard"/> one kind per round is wild.</summary>
public sealed record TableRules(string Id, string Name, bool Wildcard)
{
    public static TableRules Standard { get; } = new("standard", "Standard", Wildcard: false);

    public static TableRules WithWildcard { get; } = new("wildcard", "Wildcard", Wildcard: true);

    public static IReadOnlyList<TableRules> All { get; } = [Standard, WithWildcard];

    public static TableRules? Find(string id) => All.FirstOrDefault(r => string.Equals(r.Id, id, StringComparison.Ordinal));
}
