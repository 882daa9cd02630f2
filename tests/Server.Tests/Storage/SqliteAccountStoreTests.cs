using System.Data.Common;
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests.Storage;

public sealed class SqliteAccountStoreTests : AccountStoreTests
{
    private readonly TempDirectory _folder = new();

    protected override IAccountStore OpenStore() => AccountStores.Open(new StorageOptions(), _folder.Path, TimeProvider.System);

    protected override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqliteAccountStore.FileName)};Pooling=False");
        connection.Open();
        return connection;
    }

    private protected override ISchemaDialect Dialect => SqliteSchemaDialect.Instance;

    protected override void DisposeDatabase() => _folder.Dispose();
}
