using System.Data.Common;
using System.Globalization;

namespace Server.Storage;

/// <summary>SQLite counts the schema's steps in <c>PRAGMA user_version</c>.</summary>
internal sealed class SqliteSchemaDialect : ISchemaDialect
{
    public static SqliteSchemaDialect Instance { get; } = new();

    public string TextOf(SchemaStep step) => step.Sqlite;

    /// <summary>Nothing to do: the migration's transaction begins immediately, which already excludes other writers.</summary>
    public void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
    }

    public int ReadVersion(DbConnection connection, DbTransaction? transaction)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void WriteVersion(DbConnection connection, DbTransaction transaction, int version)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        // PRAGMA takes no parameters; the value is an integer formatted here.
        command.Transaction = transaction;
        command.CommandText = string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {version}");
        command.ExecuteNonQuery();
    }
}
