namespace Server.Storage;

/// <summary>Where the servers keep accounts: the SQLite file in the data folder (the default) or a PostgreSQL database.</summary>
public sealed class StorageOptions
{
    public AccountStoreKind Kind { get; set; } = AccountStoreKind.Sqlite;

    /// <summary>The Npgsql connection string of the PostgreSQL database; used only with <see cref="AccountStoreKind.PostgreSql"/>.</summary>
    public string ConnectionString { get; set; } = string.Empty;
}
