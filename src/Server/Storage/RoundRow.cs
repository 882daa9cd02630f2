using System.Data.Common;

namespace Server.Storage;

/// <summary>The values of a round's row in <c>rounds</c>, bound to an insert that each store writes with its own parameter prefix.</summary>
internal static class RoundRow
{
    public const string Columns = "table_id, rule_set, round_number, finished_at, outcome, hu_type, points";

    public static void Bind(DbCommand insert, FinishedRound round, char prefix)
    {
        ArgumentNullException.ThrowIfNull(round);
        insert.AddParameter($"{prefix}table", round.TableId);
        insert.AddParameter($"{prefix}rules", round.RuleSet);
        insert.AddParameter($"{prefix}number", round.RoundNumber);
        insert.AddParameter($"{prefix}at", round.FinishedAt.ToUnixTimeMilliseconds());
        insert.AddParameter($"{prefix}outcome", round.Outcome);
        insert.AddParameter($"{prefix}huType", round.HuType);
        insert.AddParameter($"{prefix}points", round.Points);
    }

    /// <summary>The parameters of <see cref="Columns"/>, in order, for a VALUES list.</summary>
    public static string Values(char prefix) =>
        $"{prefix}table, {prefix}rules, {prefix}number, {prefix}at, {prefix}outcome, {prefix}huType, {prefix}points";
}
