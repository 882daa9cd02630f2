namespace Server.Storage;

/// <summary>Opens the account store the settings name.</summary>
public static class AccountStores
{
    /// <summary>Opens the store and brings its schema up to date.</summary>
    public static IAccountStore Open(StorageOptions options, string dataDirectory, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Kind switch
        {
            AccountStoreKind.Sqlite => new SqliteAccountStore(dataDirectory, time, options.RecordsPerPlayer),
            AccountStoreKind.PostgreSql => new PostgreSqlAccountStore(options.ConnectionString, time, options.RecordsPerPlayer),
            _ => throw new ArgumentOutOfRangeException(nameof(options), options.Kind, "Unknown account store."),
        };
    }
}
