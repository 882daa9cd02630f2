/*
 * Settings are tested one after another and the first failure ends the check, so the returned list
 * holds either a single message or nothing, and empty means the options passed. Kind is settled
 * first because it decides whether the connection string matters at all.
 */
using Npgsql;

namespace Server.Storage;

/// <summary>Checks the account store's settings before a host starts.</summary>
public static class StorageOptionsValidator
{
    public static IReadOnlyList<string> Validate(StorageOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Enum.IsDefined(options.Kind))
        {
            return [$"Storage.Kind {options.Kind} is neither {AccountStoreKind.Sqlite} nor {AccountStoreKind.PostgreSql}."];
        }
        if (options.RecordsPerPlayer is < 1 or > StorageOptions.MaxRecordsPerPlayer)
        {
            return [$"Storage.RecordsPerPlayer {options.RecordsPerPlayer} is not between 1 and {StorageOptions.MaxRecordsPerPlayer}."];
        }
        // With SQLite the connection string is not looked at, so a leftover or malformed one still
        // passes.
        if (options.Kind != AccountStoreKind.PostgreSql)
        {
            return [];
        }
        if (string.IsNullOrWhiteSpace(options.ConnectionString))
        {
            return ["Storage.ConnectionString is empty; the PostgreSQL store needs one."];
        }
        try
        {
            // Building only parses the text; no connection is opened, so an unreachable server
            // still passes.
            var parsed = new NpgsqlConnectionStringBuilder(options.ConnectionString);
            return string.IsNullOrEmpty(parsed.Host) ? ["Storage.ConnectionString names no Host."] : [];
        }
        catch (ArgumentException)
        {
            // The parser's message may quote the string, password included; name the setting only.
            return ["Storage.ConnectionString is not a PostgreSQL connection string."];
        }
    }
}
