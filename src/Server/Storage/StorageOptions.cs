namespace Server.Storage;

/// <summary>Where the servers keep accounts: the SQLite file in the data folder (the default) or a PostgreSQL database.</summary>
public sealed class StorageOptions
{
    public AccountStoreKind Kind { get; set; } = AccountStoreKind.Sqlite;

    /// <summary>The Npgsql connection string of the PostgreSQL database; used only with <see cref="AccountStoreKind.PostgreSql"/>.</summary>
    public string ConnectionString { get; set; } = string.Empty;

    /// <summary>How many round records each player keeps; the oldest beyond it are dropped.</summary>
    public int RecordsPerPlayer { get; set; } = DefaultRecordsPerPlayer;

    public const int DefaultRecordsPerPlayer = 50;

    public const int MaxRecordsPerPlayer = 1000;
}
