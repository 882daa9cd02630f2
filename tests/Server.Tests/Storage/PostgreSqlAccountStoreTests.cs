using System.Data.Common;
using Npgsql;
using Server.Storage;

namespace Server.Tests.Storage;

/// <summary>The account store tests on a private PostgreSQL, each test in a database of its own.</summary>
public sealed class PostgreSqlAccountStoreTests(PostgreSqlServer server) : AccountStoreTests, IClassFixture<PostgreSqlServer>
{
    private readonly string _connectionString = server.CreateDatabase();

    protected override IAccountStore OpenStore() => AccountStores.Open(
        new StorageOptions { Kind = AccountStoreKind.PostgreSql, ConnectionString = _connectionString, RecordsPerPlayer = RecordsKept },
        dataDirectory: "unused",
        TimeProvider.System);

    protected override DbConnection OpenConnection()
    {
        var connection = new NpgsqlConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private protected override ISchemaDialect Dialect => PostgreSqlSchemaDialect.Instance;
}
