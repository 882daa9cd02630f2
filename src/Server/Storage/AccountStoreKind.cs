namespace Server.Storage;

public enum AccountStoreKind
{
    /// <summary><see cref="SqliteAccountStore"/>: one file in the data folder, for one server.</summary>
    Sqlite,

    /// <summary><see cref="PostgreSqlAccountStore"/>: a database that several servers can share.</summary>
    PostgreSql,
}
