/*
 * Drives the voice calls without a scripted manager, so that the built-in service answers them.
 * Most tests call Init first, which names the scene object that replies are sent to, and then make
 * one call and inspect its JSON. Calls that reply before they return go through Answer; recording
 * replies later and needs the engine to step. JsonHelp reads a missing number as 0, so checking
 * that a code is not zero also proves that the field is there.
 */
using TellamSdk;

namespace Client.Tests.Sdk;

/// <summary>The desktop's voice service behind the bridge, answering through the bridge's named messages.</summary>
public sealed class VoiceMessageServiceTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TellamSdkApi _api;

    public VoiceMessageServiceTests()
    {
        _api = TellamSdkApi.Instance;
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Init_is_answered_through_the_named_object()
    {
        var reply = Answer(cb => _api.TellamSdk_Init("app", "voice", false, false, false, _api.SceneObject.Name, cb));
        Assert.Equal(0, JsonHelp.getIntValue(reply, "result"));
    }

    /// <summary>
    /// The three identities fail in different ways: unreadable JSON, no token, and a token with an
    /// address that is not http. The message has to name voiceUrl so that the caller learns which
    /// field to supply.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"uid":"7"}""")]
    [InlineData("""{"token":"AB","voiceUrl":"file:///etc/passwd"}""")]
    public void Binding_without_a_token_and_an_http_voice_address_is_refused(string identity)
    {
        Init();
        var reply = Answer(cb => _api.TellamSdk_Binding(identity, "game", [], cb));
        Assert.NotEqual(0, JsonHelp.getIntValue(reply, "result"));
        Assert.Contains("voiceUrl", JsonHelp.getStringValue(reply, "msg"), StringComparison.Ordinal);
    }

    /// <summary>
    /// With the update address set, scheme, host and port must all match it: another host, https,
    /// or port 8081 instead of 8080 is refused. The path may differ, as "/voice" against "/res/"
    /// shows, and leaving voiceUrl out is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{"token":"AB","voiceUrl":"http://127.0.0.2:8080/voice"}""", false)]
    [InlineData("""{"token":"AB","voiceUrl":"https://127.0.0.1:8080/voice"}""", false)]
    [InlineData("""{"token":"AB","voiceUrl":"http://127.0.0.1:8081/voice"}""", false)]
    [InlineData("""{"token":"AB","voiceUrl":"http://127.0.0.1:8080/voice"}""", true)]
    [InlineData("""{"token":"AB"}""", true)]
    public void The_session_token_goes_only_to_the_games_own_file_server(string identity, bool accepted)
    {
        // The host's values hold for the whole process: the address is taken back for the other tests.
        Mirel.AppEngine.SetHostConfig(BrackelCode.UpdateSettings.Section, nameof(BrackelCode.UpdateSettings.UpdateUrl), "http://127.0.0.1:8080/res/");
        try
        {
            Init();
            var reply = Answer(cb => _api.TellamSdk_Binding(identity, "game", [], cb));
            Assert.Equal(accepted, JsonHelp.getIntValue(reply, "result") == 0);
        }
        finally
        {
            Mirel.AppEngine.SetHostConfig(BrackelCode.UpdateSettings.Section, nameof(BrackelCode.UpdateSettings.UpdateUrl), string.Empty);
        }
    }

    /// <summary>
    /// No binding is made, yet both callbacks are answered before the upload call returns. The two
    /// replies have different shapes: the upload uses "result", speech uses "errId" and
    /// "resultInfo".
    /// </summary>
    [Fact]
    public void Upload_before_binding_fails_and_speech_to_text_says_it_is_not_available()
    {
        Init();
        string? upload = null;
        string? speech = null;
        _api.TellamSdk_uploadFile("voice/a.wav", "1", json => upload = json, json => speech = json);

        Assert.NotEqual(0, JsonHelp.getIntValue(JsonHelp.Parse(upload), "result"));
        var recognition = JsonHelp.Parse(speech);
        Assert.NotEqual(0, JsonHelp.getIntValue(recognition, "errId"));
        Assert.Contains("not available", JsonHelp.getStringValue(recognition, "resultInfo"), StringComparison.Ordinal);
    }

    /// <summary>
    /// One path climbs out with ".." and the other is absolute. Both calls give the same code, 3,
    /// and reply at once.
    /// </summary>
    [Theory]
    [InlineData("../outside.wav")]
    [InlineData("/etc/hosts")]
    public void Files_outside_the_data_folder_are_neither_read_nor_written(string path)
    {
        Init();
        var download = Answer(cb => _api.TellamSdk_downloadFileReq("http://127.0.0.1:9/c.wav", path, "1", cb));
        Assert.Equal(3, JsonHelp.getIntValue(download, "result"));
        var play = Answer(cb => _api.TellamSdk_playAudio(string.Empty, path, string.Empty, cb));
        Assert.Equal(3, JsonHelp.getIntValue(play, "result"));
    }

    [Fact]
    public void Recording_without_a_sound_server_ends_with_a_failure_that_says_so()
    {
        var saved = Environment.GetEnvironmentVariable("PULSE_SERVER");
        // Pointing the sound client at a socket that does not exist makes the failure certain,
        // even on a machine with a working microphone. The variable is process-wide, so it is
        // restored in the finally block.
        Environment.SetEnvironmentVariable("PULSE_SERVER", "unix:" + Path.Combine(_engine.DataDirectory, "no-such-socket"));
        try
        {
            Init();
            // Starting takes no callback, so a failure to open the device can only be reported in
            // the reply to the stop call.
            _api.TellamSdk_startAudioRecord("voice/a.wav", string.Empty, 0);
            string? reply = null;
            _api.TellamSdk_stopAudioRecord(json => reply = json);
            // This reply is not ready when the stop call returns, so Answer would fail here and
            // the engine is stepped instead.
            Assert.True(_engine.StepUntil(() => reply is not null));

            var answer = JsonHelp.Parse(reply);
            Assert.NotEqual(0, JsonHelp.getIntValue(answer, "result"));
            Assert.StartsWith("no capture device", JsonHelp.getStringValue(answer, "msg"), StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(_engine.DataDirectory, "voice", "a.wav")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PULSE_SERVER", saved);
        }
    }

    /// <summary>
    /// The path lies inside the data folder but no such file exists, so the address decides. Empty
    /// text, an ftp address and plain words are all refused at once with code 3.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://example.org/a.wav")]
    [InlineData("not an address")]
    public void A_clip_that_is_not_there_is_fetched_only_from_a_web_address(string url)
    {
        Init();
        var play = Answer(cb => _api.TellamSdk_playAudio(url, "voice/new.wav", string.Empty, cb));
        Assert.Equal(3, JsonHelp.getIntValue(play, "result"));
    }

    /// <summary>
    /// Unlike a stop that follows a start, this one has nothing to wait for and replies at once.
    /// </summary>
    [Fact]
    public void Stopping_without_a_recording_says_so()
    {
        Init();
        var reply = Answer(_api.TellamSdk_stopAudioRecord);
        Assert.Equal("not recording", JsonHelp.getStringValue(reply, "msg"));
    }

    /// <summary>
    /// The last text argument must be the bridge's own object name, since replies are sent to the
    /// object found under it. The null callback means that the reply to Init itself is not
    /// observed.
    /// </summary>
    private void Init() => _api.TellamSdk_Init("app", "voice", false, false, false, _api.SceneObject.Name, null);

    /// <summary>The reply of a call that answers at once.</summary>
    private static System.Text.Json.Nodes.JsonObject? Answer(Action<Callback<string>> call)
    {
        string? reply = null;
        call(json => reply = json);
        // The engine is not stepped in between, so a call that replies later fails here rather
        // than returning null.
        Assert.NotNull(reply);
        return JsonHelp.Parse(reply);
    }
}
