/*
 * Runs the embedded server through one whole life: start, a login, a file download and stop. The
 * test writes a resource set under a temporary folder first, since the server is started on it,
 * and then talks to the ports the server reports. After the stop it checks that the login port is
 * closed and the account database is still on disk. Dispose removes the folder.
 */
using System.Net.Sockets;
using Frame.Game.Services.NetPacket;
using global::Server.Hosting;
using Mahjong.Protocol;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Integration.Tests.Server;

public sealed class EmbeddedServerTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps runs from sharing a database or files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mahjong-embedded", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after the server stops, which
        // can make the delete fail on some platforms.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task Starts_on_free_loopback_ports_serves_the_packaged_set_and_stops()
    {
        var resources = Path.Combine(_root, "StreamingAssets");
        ResourceSet.Write(resources);
        var settings = new EmbeddedServerSettings(Path.Combine(_root, "server"), resources, ServerFixture.AesKey, ServerFixture.AesIV);

        var embedded = await EmbeddedServer.StartAsync(settings, logging => logging.SetMinimumLevel(LogLevel.None));
        // Declared outside the try because the port is tried again after the server has stopped.
        int loginPort;
        try
        {
            loginPort = embedded.Endpoints.LoginPort;
            Assert.NotEqual(0, loginPort);
            Assert.Equal("127.0.0.1", embedded.Endpoints.PublicHost);

            await using (var login = await ProtocolClient.PacketClient.ConnectAsync("127.0.0.1", loginPort, new AesEncryptionHelper(settings.AesKey, settings.AesIV), Timeouts.Token()))
            {
                await login.SendAsync(new LoginRequest { DeviceId = "desktop" }, Timeouts.Token());
                var reply = await login.ReceiveAsync<LoginReply>(Timeouts.Token());
                Assert.Equal(((int)ResultCode.ResultOk, (uint)embedded.Endpoints.LobbyPort), (reply.Result, reply.LobbyPort));
            }

            using var http = new HttpClient { BaseAddress = embedded.FilesBaseUri, Timeout = Timeouts.Patience };
            Assert.Equal(ResourceSet.Files["Linux/alllua.k"], await http.GetByteArrayAsync("Linux/alllua.k"));
        }
        finally
        {
            await embedded.DisposeAsync();
        }

        using var after = new TcpClient();
        // A refused connection gives SocketException; a timeout would raise a cancellation instead
        // and fail the test.
        await Assert.ThrowsAsync<SocketException>(async () => await after.ConnectAsync("127.0.0.1", loginPort, Timeouts.Token()));
        Assert.True(File.Exists(Path.Combine(settings.DataDirectory, "accounts.db")));
    }
}
