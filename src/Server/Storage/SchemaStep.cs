namespace Server.Storage;

/// <summary>One step of the account schema, written once for each database that can hold it.</summary>
internal sealed record SchemaStep(string Sqlite, string PostgreSql);
