using System.Diagnostics;
using Desktop.Backends;
using Engine.Backends;
using Engine.Loop;
using Microsoft.Extensions.DependencyInjection;
using Server.Hosting;
using Server.Security;
using TellamSdk;

namespace Desktop.Tests.Audio;

/// <summary>
/// A voice message from one client to another: the first records the default capture device (a
/// private PulseAudio null sink's monitor fed with a 440 Hz tone), uploads the clip to a real
/// server on loopback; the second downloads it and plays it through the raylib device into the
/// recorded output sink, which must carry the tone.
/// </summary>
public sealed class VoiceMessageRoundTripTests : IAsyncLifetime
{
    private const string Reply = "reply";
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("voice-tests-");
    private ServerHost? _server;

    public async Task InitializeAsync() => _server = await ServerHost.StartAsync(
        new ServerOptions
        {
            LoginPort = 0,
            LobbyPort = 0,
            GamePort = 0,
            FilesPort = 0,
            DataDirectory = Path.Combine(_temp.FullName, "server"),
            AesKey = "Hv3!tR8^mZ2#wL6q",
            AesIV = "Kd7%nB4*xF1!sJ5z",
        },
        logging => { });

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
        // The host's values hold for the whole process: the file server's address goes with the server.
        Mirel.AppEngine.SetHostConfig(BrackelCode.UpdateSettings.Section, nameof(BrackelCode.UpdateSettings.UpdateUrl), string.Empty);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _temp.Delete(recursive: true);
    }

    [Fact]
    public void A_recorded_tone_is_uploaded_downloaded_and_played_to_the_other_player()
    {
        var server = _server!;
        Assert.True(server.Services.GetRequiredService<TokenBook<long>>().TryIssue(1, 1, out var issued));
        var token = Convert.ToHexString(issued);
        var identity = $$"""{"uid":"1","nickname":"east","token":"{{token}}","voiceUrl":"http://127.0.0.1:{{server.Endpoints.FilesPort}}/voice"}""";
        var tone = Path.Combine(_temp.FullName, "tone.wav");
        Sox.Run("-n", "-r", "48000", "-c", "2", tone, "synth", "3", "sine", "440", "vol", "0.5");
        var heard = Path.Combine(_temp.FullName, "heard.wav");

        using var sound = new PrivateSoundServer();
        string clipUrl;
        string sent;
        using (sound.FeedCapture(tone))
        using (var speaker = EngineLoop.Create(Options("speaker"), EngineBackends.Headless(realTime: true)))
        {
            var api = Bound(speaker, identity);
            var volumes = new List<int>();
            Callback<string> onVolume = json => volumes.Add(JsonHelp.getIntValue(JsonHelp.Parse(json), "volume"));
            PellEventListenerManager.AddListener(PellListenerEven.onTellamSdkLiveRecordVolumeNotify, onVolume);
            api.TellamSdk_setRecordMaxDuration(10, true);
            // The null sink passes samples on only a second or two after the feed began: record past that.
            api.TellamSdk_startAudioRecord("voice/mine.wav", string.Empty, 0);
            var recording = Stopwatch.StartNew();
            Run(speaker, () => recording.Elapsed > TimeSpan.FromSeconds(4));
            var recorded = Await(speaker, cb => api.TellamSdk_stopAudioRecord(cb));
            PellEventListenerManager.UnInit();
            Assert.Equal(0, JsonHelp.getIntValue(recorded, "result"));
            sent = JsonHelp.getStringValue(recorded, "strfilepath");
            Assert.Contains(volumes, v => v > 60);

            string? recognition = null;
            var uploaded = Await(speaker, cb => api.TellamSdk_uploadFile("voice/mine.wav", "clip-1", cb, json => recognition = json));
            Assert.Equal(0, JsonHelp.getIntValue(uploaded, "result"));
            clipUrl = JsonHelp.getStringValue(uploaded, "fileurl");
            Assert.Contains("not available", JsonHelp.getStringValue(JsonHelp.Parse(recognition), "resultInfo"), StringComparison.Ordinal);
        }
        AssertCarriesTheTone(sent, "the recording");

        using (sound.Record(heard))
        {
            var device = RaylibAudioDevice.TryOpen();
            Assert.True(device is not null, "raylib could not open the private PulseAudio server");
            PrivateSoundServer.WaitUntilTheOutputRuns(device);
            using var listener = EngineLoop.Create(Options("listener"), EngineBackends.Headless(realTime: true) with { Audio = device });
            var api = Bound(listener, identity);
            var downloaded = Await(listener, cb => api.TellamSdk_downloadFileReq(clipUrl, "voice/theirs.wav", "clip-1", cb));
            Assert.Equal(0, JsonHelp.getIntValue(downloaded, "result"));
            Assert.Equal(File.ReadAllBytes(sent), File.ReadAllBytes(JsonHelp.getStringValue(downloaded, "strfilepath")));
            var played = Await(listener, cb => api.TellamSdk_playAudio(string.Empty, "voice/theirs.wav", string.Empty, cb));
            Assert.Equal(0, JsonHelp.getIntValue(played, "result"));
            Thread.Sleep(300); // what the sink received last reaches the recording
        }
        AssertCarriesTheTone(heard, "what the other player heard");
    }

    private EngineOptions Options(string player) => new() { DataDirectory = Path.Combine(_temp.FullName, player), Clock = new StopwatchClock() };

    private TellamSdkApi Bound(EngineLoop engine, string identity)
    {
        Mirel.AppEngine.SetHostConfig(BrackelCode.UpdateSettings.Section, nameof(BrackelCode.UpdateSettings.UpdateUrl), $"http://127.0.0.1:{_server!.Endpoints.FilesPort}/");
        var api = TellamSdkApi.Instance;
        Assert.Equal(0, JsonHelp.getIntValue(Await(engine, cb => api.TellamSdk_Init("desktop", "voice", false, false, false, api.SceneObject.Name, cb)), "result"));
        Assert.Equal(0, JsonHelp.getIntValue(Await(engine, cb => api.TellamSdk_Binding(identity, "mahjong", [], cb)), "result"));
        return api;
    }

    /// <summary>The reply to <paramref name="call"/>, stepping the engine in real time until it arrives (at most 20 s).</summary>
    private static System.Text.Json.Nodes.JsonObject? Await(EngineLoop engine, Action<Callback<string>> call)
    {
        string? reply = null;
        call(json => reply = json);
        Assert.True(Run(engine, () => reply is not null), "no reply");
        return JsonHelp.Parse(reply);
    }

    private static bool Run(EngineLoop engine, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Step(1.0 / 30);
            Thread.Sleep(30);
        }
        return done();
    }

    /// <summary>
    /// Once silence is trimmed, the sound is loud and lies in a band around 440 Hz, with little below
    /// or above it (sox's band filters are given a narrow transition band of their own: the default
    /// one grows with the sample rate and would dim the tone itself at 48 kHz).
    /// </summary>
    private static void AssertCarriesTheTone(string path, string what)
    {
        string[] trimmed = ["silence", "1", "0.01", "1%"];
        var all = Sox.Stat(path, trimmed);
        var band = Sox.Stat(path, [.. trimmed, "sinc", "-t", "50", "300-600"]);
        var below = Sox.Stat(path, [.. trimmed, "sinc", "-t", "50", "-200"]);
        var above = Sox.Stat(path, [.. trimmed, "sinc", "-t", "50", "1000"]);
        Assert.True(all.Seconds > 0.5, $"{what} holds only {all.Seconds} s of sound");
        Assert.True(band.Rms > 0.05, $"{what} is (nearly) silent around 440 Hz: RMS {band.Rms}");
        Assert.True(band.Rms > 0.8 * all.Rms && below.Rms < 0.2 * band.Rms && above.Rms < 0.2 * band.Rms,
            $"{what} is not the tone: RMS {all.Rms} in all, {band.Rms} from 300 to 600 Hz, {below.Rms} below 200 Hz, {above.Rms} above 1 kHz");
    }
}
