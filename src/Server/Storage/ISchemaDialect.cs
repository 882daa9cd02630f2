using System.Data.Common;

namespace Server.Storage;

/// <summary>How one kind of database keeps its schema version and which text of a step it runs.</summary>
internal interface ISchemaDialect
{
    string TextOf(SchemaStep step);

    /// <summary>Keeps other servers opening the same database from migrating it at the same time, until the transaction ends.</summary>
    void LockForMigration(DbConnection connection, DbTransaction transaction);

    /// <summary>The number of steps the database has; 0 for a new one.</summary>
    int ReadVersion(DbConnection connection, DbTransaction? transaction);

    void WriteVersion(DbConnection connection, DbTransaction transaction, int version);
}
