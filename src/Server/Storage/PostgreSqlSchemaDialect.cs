using System.Data.Common;
using System.Globalization;

namespace Server.Storage;

/// <summary>
/// PostgreSQL keeps the schema's version in a one-row table, created with the first migration. Servers
/// that open one database together (the nodes of a cluster) migrate it one at a time under an advisory lock.
/// </summary>
internal sealed class PostgreSqlSchemaDialect : ISchemaDialect
{
    /// <summary>The advisory lock's key: any constant that no other user of the database takes.</summary>
    private const long MigrationLock = 0x4d61686a6f6e6701;

    public static PostgreSqlSchemaDialect Instance { get; } = new();

    public string TextOf(SchemaStep step) => step.PostgreSql;

    public void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
        Execute(connection, transaction, string.Create(CultureInfo.InvariantCulture, $"SELECT pg_advisory_xact_lock({MigrationLock})"));
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
    }

    public int ReadVersion(DbConnection connection, DbTransaction? transaction)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT max(version) FROM schema_version";
        return command.ExecuteScalar() is int version ? version : 0;
    }

    public void WriteVersion(DbConnection connection, DbTransaction transaction, int version)
    {
        Execute(connection, transaction, "DELETE FROM schema_version");
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO schema_version (version) VALUES (@version)";
        command.AddParameter("version", version);
        command.ExecuteNonQuery();
    }

    private static void Execute(DbConnection connection, DbTransaction transaction, string text)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        command.ExecuteNonQuery();
    }
}
