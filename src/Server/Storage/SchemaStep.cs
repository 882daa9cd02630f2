using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// One step of the account schema: SQL written once for each database that can hold it, or
/// <paramref name="Code"/> that runs the same on every database (a data change that needs a
/// digest the databases cannot compute).
/// </summary>
internal sealed record SchemaStep(string Sqlite, string PostgreSql, Action<DbCommand>? Code = null)
{
    public static SchemaStep OfCode(Action<DbCommand> code) => new(string.Empty, string.Empty, code);
}
