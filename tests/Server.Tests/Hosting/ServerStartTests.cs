using System.Data.Common;
using Server.Hosting;
using Server.Storage;

namespace Server.Tests.Hosting;

public sealed class ServerStartTests
{
    [Fact]
    public void The_warm_up_parses_every_command_and_reaches_a_win_with_and_without_a_wildcard() => Assert.True(StartUpWarmUp.Run());

    [Fact]
    public async Task A_host_whose_account_database_cannot_be_reached_does_not_start()
    {
        using var folder = new TempDirectory();
        var options = new ServerOptions
        {
            AesKey = TestWire.AesKey,
            AesIV = TestWire.AesIV,
            DataDirectory = folder.Path,
            LoginPort = 0,
            LobbyPort = 0,
            GamePort = 0,
            FilesPort = 0,
            Storage = new StorageOptions
            {
                Kind = AccountStoreKind.PostgreSql,
                ConnectionString = $"Host=127.0.0.1;Port={LoopbackPorts.Free()};Username=nobody;Timeout=5",
            },
        };

        await Assert.ThrowsAnyAsync<DbException>(() => ServerHost.StartAsync(options, _ => { }));
    }
}
