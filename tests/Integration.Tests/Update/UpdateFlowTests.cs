/*
 * Drives the client's update flow against a file server fixture and checks what a player and a
 * maintainer would see. The constructor publishes the newer set; a test then alters the served
 * files or the client's settings, creates an UpdateClient, and calls Check before Down. Check
 * fills CheckVersion.Instance.NeedToUpdateRes, which Down works from. Assertions look at the
 * result pair, the progress reports, the files under the client's data folder and the captured
 * log. CheckVersion and DownLoadFile are reached through static members, so tests here must not
 * run side by side.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using BrackelCode;
using Engine.Diagnostics;
using Engine.Platform;
using Testing;

namespace Integration.Tests.Update;

[Collection(UpdateTests.Name)]
public sealed class UpdateFlowTests : IClassFixture<FileServerFixture>, IDisposable
{
    /// <summary>
    /// The missing file and the MD5 mismatch both end in this message, so tests tell the two apart
    /// by the log.
    /// </summary>
    private const string ServerError = "文件服务器请求数据出错,请退出重试！";
    private const string ParseError = "配置文件解析错误";

    private readonly UpdateSets _sets;
    private readonly FileServerFixture _server;
    private readonly LogCapture _log = new();

    public UpdateFlowTests(UpdateSets sets, FileServerFixture server)
    {
        _sets = sets;
        _server = server;
        // xUnit constructs this class anew for each test while the server fixture lives on, so the
        // files a previous test deleted or overwrote are put back here. Tests change the served
        // copy, because the set itself is shared by the whole collection.
        _server.Files.ServeCopyOf(sets.Newer);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Reads the log on each access, so it reflects what was logged up to the assertion that uses
    /// it.
    /// </summary>
    private IEnumerable<string> Errors => _log.Messages(LogType.Error);

    /// <summary>
    /// Relative path, used both for the server's files and for the client's data folder.
    /// </summary>
    private const string ServedConfig = UpdateSets.SetPath + "ResConfig.json";

    [Fact]
    public void A_newer_set_downloads_the_changed_and_added_files_then_installs_its_configuration_and_loads()
    {
        NewerSetScenario.Run(_sets, _server.BaseUrl);
    }

    [Fact]
    public void An_equal_version_downloads_nothing_and_installs_the_servers_configuration()
    {
        _server.Files.ServeCopyOf(_sets.Package);
        using var client = new UpdateClient(_sets);

        Assert.Equal((true, "版本比较完成"), client.Check(_server.BaseUrl));
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        // The total is taken from the first report because its size is not fixed here; the next
        // assertion then demands exactly two reports, 0 of total and total of total.
        var total = client.CheckProgress[0].Total;
        Assert.Equal([(0, total, CheckVersion.ComparingText), (total, total, CheckVersion.ComparingText)], client.CheckProgress);

        Assert.Equal((true, "无更新文件"), client.Down());
        Assert.Equal([(1, 1, DownLoadFile.DoneText)], client.DownProgress);
        // The configuration is installed byte for byte even though no resource was fetched. The
        // listing after it covers just the top folder and shows that no signature or temporary
        // file stays beside it.
        Assert.Equal(_server.Files.Read(ServedConfig), File.ReadAllBytes(client.Data(ServedConfig)));
        Assert.Equal(["ResConfig.json"], Directory.GetFiles(client.Data(UpdateSets.SetPath)).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_the_server_does_not_have_fails_the_download_and_leaves_the_local_configuration()
    {
        // The notice exists in the newer set alone, so the client has to fetch it. The signed
        // configuration still lists it, which lets Check succeed and moves the failure to Down.
        File.Delete(_server.Files.Path(UpdateSets.Added));
        using var client = new UpdateClient(_sets);
        client.Check(_server.BaseUrl);

        Assert.Equal((false, ServerError), client.Down());

        Assert.False(File.Exists(client.Data(UpdateSets.Added)));
        Assert.False(File.Exists(client.Data(ServedConfig)));
        Assert.Contains(_log.Messages(LogType.Warning), m => m.Contains("notice.txt.ab 请求成功,但是资源服务器发送错误. Status Code: 404", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_whose_bytes_do_not_match_its_md5_is_not_installed_and_fails_like_a_server_error()
    {
        var tampered = _server.Files.Read(UpdateSets.Changed);
        // Flipping the bits of the last byte keeps the length, so a size comparison cannot notice
        // the change and the MD5 has to.
        tampered[^1] ^= 0xff;
        _server.Files.Write(UpdateSets.Changed, tampered);
        using var client = new UpdateClient(_sets);
        // Puts the older file in the data folder first, so the test can show that a rejected
        // download leaves the existing file as it was.
        var installed = File.ReadAllBytes(Path.Combine(_sets.Package, UpdateSets.Changed));
        Directory.CreateDirectory(Path.GetDirectoryName(client.Data(UpdateSets.Changed))!);
        File.WriteAllBytes(client.Data(UpdateSets.Changed), installed);
        client.Check(_server.BaseUrl);

        Assert.Equal((false, ServerError), client.Down());

        Assert.Equal(installed, File.ReadAllBytes(client.Data(UpdateSets.Changed)));
        Assert.False(File.Exists(client.Data(UpdateSets.Changed) + DownLoad.TemporarySuffix));
        Assert.False(File.Exists(client.Data(ServedConfig)));
        Assert.Contains(Errors, m => m.Contains("MD5", StringComparison.Ordinal) && m.Contains("not installed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value selects a case of the switch in the test below, the second is a fragment of
    /// the logged reason. A name without its own case falls to the default and runs as a garbled
    /// signature.
    /// </summary>
    public static TheoryData<string, string> RefusedConfigurations => new()
    {
        { "tampered", "the signature does not match" },
        { "unsigned", "has no signature" },
        { "untrusted key", "the signature does not match" },
        { "garbled signature", "not Base64" },
    };

    [Theory]
    [MemberData(nameof(RefusedConfigurations))]
    public void A_configuration_without_a_valid_signature_is_refused_and_nothing_is_downloaded(string how, string reason)
    {
        var config = _server.Files.Read(ServedConfig);
        switch (how)
        {
            case "tampered":
                // The signature file is left alone, so it still belongs to the bytes with 1.0.0.2.
                // The text stays valid JSON, which leaves the signature as the reason for the
                // refusal.
                _server.Files.Write(ServedConfig, Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(config).Replace("1.0.0.2", "1.0.0.3", StringComparison.Ordinal)));
                break;
            case "unsigned":
                File.Delete(_server.Files.Path(ServedConfig + ResConfigSignature.Suffix));
                break;
            case "untrusted key":
                // A well-formed signature over the right bytes, but by a key whose public half the
                // client does not have; it is reported like tampering.
                _server.Files.Write(ServedConfig + ResConfigSignature.Suffix, UpdateSets.Sign(config, _sets.UntrustedKeyFile));
                break;
            default:
                // The percent sign and the space at these places are not Base64 text, so this
                // fails in decoding and gets its own reason.
                _server.Files.Write(ServedConfig + ResConfigSignature.Suffix, "%%% not a signature %%%"u8.ToArray());
                break;
        }
        using var client = new UpdateClient(_sets);

        // The player gets the same message for each kind of refusal; the precise reason goes to
        // the error log.
        Assert.Equal((false, ParseError), client.Check(_server.BaseUrl));

        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        Assert.Contains(Errors, m => m.Contains("resource configuration was refused", StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
        Assert.False(File.Exists(CheckVersion.TemporaryResConfig));
    }

    [Fact]
    public void A_client_without_a_configured_key_refuses_every_set()
    {
        using var client = new UpdateClient(_sets, publicKey: string.Empty);

        Assert.Equal((false, ParseError), client.Check(_server.BaseUrl));
        Assert.Contains(Errors, m => m.Contains("no signing key is configured", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover climbing out, absolute and drive paths, backslashes, files elsewhere in the
    /// data folder, another platform's folder and the set's folder itself.
    /// "Bundles/Linux/../../../evil.ab" begins with the permitted folder yet resolves to one level
    /// above the data root, so comparing the prefix alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("../../evil.ab")]
    [InlineData("Bundles/Linux/../../../evil.ab")]
    [InlineData("/tmp/evil.ab")]
    [InlineData("C:/evil.ab")]
    [InlineData("Bundles\\Linux\\evil.ab")]
    [InlineData("AppConfigs.ini")]
    [InlineData("Temporary/ResConfig.json")]
    [InlineData("Bundles/Windows/evil.ab")]
    [InlineData("Bundles/Linux")]
    public void A_signed_configuration_naming_a_file_outside_the_set_s_folder_is_refused(string fileName)
    {
        var json = JsonNode.Parse(_server.Files.Read(ServedConfig))!;
        json["resFiles"]!.AsArray().Add(new JsonObject { ["fileName"] = fileName, ["size"] = 1, ["md5"] = "00000000000000000000000000000000" });
        var config = Encoding.UTF8.GetBytes(json.ToJsonString());
        _server.Files.Write(ServedConfig, config);
        // Signing the altered bytes with the trusted key gets the configuration past the signature
        // check, so the refusal must come from the file name.
        _server.Files.Write(ServedConfig + ResConfigSignature.Suffix, UpdateSets.Sign(config, _sets.KeyFile));
        using var client = new UpdateClient(_sets);

        Assert.Equal((false, ParseError), client.Check(_server.BaseUrl));

        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);
        Assert.Contains(Errors, m => m.Contains("would leave the set's folder Bundles/Linux/", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_carrier_network_nothing_is_downloaded_until_the_scripts_continue()
    {
        using var client = new UpdateClient(_sets);
        DownLoadFile.Reachability = () => NetworkReachability.ReachableViaCarrierDataNetwork;
        var asked = new List<string>();
        Action? proceed = null;
        // Keeps the continuation instead of calling it, which holds the download at the question
        // until the test invokes it.
        DownLoadFile.Instance.ReachableViaCarrierDataNetwork = (size, continuation) =>
        {
            asked.Add(size);
            proceed = continuation;
        };
        client.Check(_server.BaseUrl);
        // Names are copied into a list before the download starts, so the later assertions do not
        // depend on the live collection.
        var needed = CheckVersion.Instance.NeedToUpdateRes.Select(r => r.fileName).ToList();

        // Waiting for a result would not end here, since none comes before the continuation runs.
        // The 60 steps give a premature download time to show itself.
        client.Down(wait: false);
        client.Engine.Step(60);

        var size = DownLoadFile.HumanReadableFilesize(CheckVersion.Instance.NeedToUpdateRes.Sum(r => r.size));
        Assert.Equal([size], asked);
        Assert.Empty(client.DownResults);
        Assert.All(needed, f => Assert.False(File.Exists(client.Data(f))));
        Assert.Equal([(0, needed.Count, DownLoadFile.StatusText(size))], client.DownProgress);

        proceed!();
        Assert.True(client.Engine.StepUntil(() => client.DownResults.Count > 0));

        Assert.Equal([(true, "文件已经全部下载")], client.DownResults);
        Assert.All(needed, f => Assert.True(File.Exists(client.Data(f))));
    }

    [Fact]
    public void Without_a_network_the_download_does_not_start()
    {
        using var client = new UpdateClient(_sets);
        client.Check(_server.BaseUrl);
        // Set after Check, so the comparison succeeds and the missing network is met by Down.
        DownLoadFile.Reachability = () => NetworkReachability.NotReachable;

        Assert.Equal((false, "没有网络连接！"), client.Down());
        Assert.False(File.Exists(client.Data(UpdateSets.Added)));
    }

    public static TheoryData<string, string> StalledServers => new()
    {
        { "answers nothing", "请求资源超时,请退出重试！" },
        { "accepts no connection", "用户连接超时,请退出重试！" },
        { "refuses connections", "文件服务器发生未知错误,请联系管理员！" },
    };

    [Theory]
    [MemberData(nameof(StalledServers))]
    public void A_server_that_stalls_or_is_not_there_ends_the_check_with_the_message_of_its_state(string how, string message)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port. In the refusing case the socket stays bound
        // without listening, so the port is reserved and connection attempts are turned away.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var held = new List<Socket>();
        if (how == "answers nothing")
        {
            listener.Listen(16);
            _ = AcceptAndHoldAsync(listener, held);
        }
        else if (how == "accepts no connection")
        {
            // Never accepting with a full queue: the kernel drops further connection attempts.
            listener.Listen(0);
            for (var i = 0; i < 4; i++)
            {
                // These connections take up the queue. They are not awaited because some may not
                // complete, and they are held open so their places are not freed during the check.
                var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                held.Add(filler);
                _ = filler.ConnectAsync(IPAddress.Loopback, port);
            }
        }
        try
        {
            // With the connect limit below the request limit, an unaccepted connection runs into
            // the connect timeout first; an accepted but silent one can only run into the request
            // timeout.
            using var client = new UpdateClient(_sets, connectTimeout: 0.3, requestTimeout: 0.5);

            Assert.Equal((false, message), client.Check($"http://127.0.0.1:{port}/"));
            Assert.False(File.Exists(client.Data(ServedConfig)));
        }
        finally
        {
            // The accept loop may add to the list from another thread.
            lock (held)
            {
                held.ForEach(s => s.Dispose());
            }
        }
    }

    private static async Task AcceptAndHoldAsync(Socket listener, List<Socket> held)
    {
        try
        {
            while (true)
            {
                // Accepted sockets are kept open without a reply, so the client waits rather than
                // seeing a closed connection. Disposing the listener makes this call throw, which
                // ends the loop.
                var accepted = await listener.AcceptAsync();
                lock (held)
                {
                    held.Add(accepted);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The test is over.
        }
    }
}
