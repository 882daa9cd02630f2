/*
 * Tests the voice bridge in isolation, with a scripted Java class registered as the SDK manager.
 * Outgoing calls are checked by what that class records and by the debug lines they write. Its
 * Answer is left unset, so no reply comes by itself; tests play the SDK's part by sending the
 * named messages to the bridge's scene object. Replies go to a stored callback that is used once,
 * whereas notifications go to listeners registered with PellEventListenerManager.
 */
using Engine.Diagnostics;
using Mirel;
using TellamSdk;

namespace Client.Tests.Sdk;

public sealed class TellamSdkApiTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly ScriptedJavaClass _sdk = new();

    public TellamSdkApiTests()
    {
        // Registration must come before a test makes its first bridge call, so that the manager's
        // getInstance hands out the recording object.
        JavaClasses.Register(AndroidInterface.ManagerClassName, _sdk);
    }

    public void Dispose()
    {
        // The log level is static and outlives the engine. It is put back so that tests which
        // expect debug lines do not depend on the order of the run.
        TellamSdkPrint.m_TellamLogLevel = (int)TellamSdkPrintLogLevel.LOG_LEVEL_DEBUG;
        _engine.Dispose();
    }

    [Fact]
    public void The_bridge_is_one_kept_object_named_after_its_type()
    {
        var api = TellamSdkApi.Instance;
        Assert.Equal("WexSingleton of TellamSdkApi", api.SceneObject.Name);
        Assert.Same(api, TellamSdkApi.Instance);
    }

    /// <summary>
    /// The callback is kept on the managed side: Init takes seven arguments here but the manager
    /// records six. The expected lines are compared whole, so the uneven punctuation in them is
    /// part of what is checked.
    /// </summary>
    [Fact]
    public void Calls_reach_the_manager_by_name_with_their_arguments_in_order_and_write_their_debug_lines()
    {
        using var log = new LogCapture();
        var api = TellamSdkApi.Instance;
        api.TellamSdk_Init("app", "/sdk", true, false, true, api.SceneObject.Name, null);
        api.TellamSdk_setRecordMaxDuration(20, true);
        api.TellamSdk_downloadFileReq("http://h/c.wav", "voice/c.wav", "7", null);
        api.TellamSdk_stopPlayAudio();

        Assert.Equal(["TellamSdk_Init", "TellamSdk_setRecordMaxDuration", "TellamSdk_downloadFileReq", "TellamSdk_stopPlayAudio"], _sdk.Calls.Select(c => c.Method));
        Assert.Equal(["app", "/sdk", true, false, true, api.SceneObject.Name], _sdk.Calls[0].Args);
        Assert.Equal("app", api.appid);
        Assert.Equal(
            [
                "###QuennaVexoLogPrintf [Debug]###TellamSdk_Debug,logMsg:TellamSdk_InitappId:app,path:/sdk,isTest:True,isOversea:False,isProxy:True,hostobjectName:WexSingleton of TellamSdkApi",
                "###QuennaVexoLogPrintf [Debug]###TellamSdk_Debug,logMsg:TellamSdk_setRecordMaxDuration times:20,openVolumeTrue",
                "###QuennaVexoLogPrintf [Debug]###TellamSdk_Debug,logMsg:TellamSdk_downloadFileRequrl=http://h/c.wav,filePathvoice/c.wav,fileId7",
                "###QuennaVexoLogPrintf [Debug]###TellamSdk_Debug,logMsg:TellamSdk_stopPlayAudio",
            ],
            log.Messages(LogType.Log));
    }

    /// <summary>
    /// The first reply uses up the stored callback. The second finds none and leaves only its debug
    /// line, which carries the raw JSON.
    /// </summary>
    [Fact]
    public void A_reply_calls_its_callback_once_and_a_second_reply_is_only_logged()
    {
        var api = TellamSdkApi.Instance;
        var replies = new List<string>();
        api.TellamSdk_Init("app", "/sdk", false, false, false, api.SceneObject.Name, replies.Add);
        using var log = new LogCapture();

        api.SceneObject.SendMessage("onTellamSdkLiveInitResult", """{"result":0}""");
        api.SceneObject.SendMessage("onTellamSdkLiveInitResult", """{"result":9}""");

        Assert.Equal(["""{"result":0}"""], replies);
        Assert.Contains("###QuennaVexoLogPrintf [Debug]###onTellamSdkLiveInitResult,logMsg:Json={\"result\":9}", log.Messages(LogType.Log));
    }

    /// <summary>
    /// There is one slot per kind of reply and no queue, so the callback of the earlier call is
    /// dropped without being told.
    /// </summary>
    [Fact]
    public void A_second_call_before_the_reply_replaces_the_stored_callback()
    {
        var api = TellamSdkApi.Instance;
        var first = new List<string>();
        var second = new List<string>();
        api.TellamSdk_playAudio("u", "a.wav", "", first.Add);
        api.TellamSdk_playAudio("u", "b.wav", "", second.Add);

        api.SceneObject.SendMessage("onTellamSdkLiveImAudioPlayResp", "{}");

        Assert.Empty(first);
        Assert.Equal(["{}"], second);
    }

    [Fact]
    public void The_upload_stores_two_callbacks_and_each_reply_calls_its_own_once()
    {
        var api = TellamSdkApi.Instance;
        var uploads = new List<string>();
        var speech = new List<string>();
        api.TellamSdk_uploadFile("voice/a.wav", "1", uploads.Add, speech.Add);

        // The replies arrive in the opposite order to the callbacks' parameters, which shows that
        // the message name picks the callback. The repeats, "u2" and "s2", then reach nobody.
        api.SceneObject.SendMessage("onTellamSdkLiveImAudioRecognizeResp", "s1");
        api.SceneObject.SendMessage("onTellamSdkLiveImUploadFileResp", "u1");
        api.SceneObject.SendMessage("onTellamSdkLiveImUploadFileResp", "u2");
        api.SceneObject.SendMessage("onTellamSdkLiveImAudioRecognizeResp", "s2");

        Assert.Equal(["u1"], uploads);
        Assert.Equal(["s1"], speech);
    }

    [Fact]
    public void A_callback_that_calls_again_keeps_its_new_callback()
    {
        var api = TellamSdkApi.Instance;
        var replies = new List<string>();
        // Again stores a new callback while it is itself being called. The bridge therefore has to
        // empty the slot before it invokes the old callback; clearing it afterwards would erase
        // the new one, and "second" would be lost.
        void Again(string json)
        {
            replies.Add(json);
            api.TellamSdk_stopAudioRecord(replies.Add);
        }
        api.TellamSdk_stopAudioRecord(Again);

        api.SceneObject.SendMessage("onTellamSdkLiveImAudioRecordResp", "first");
        api.SceneObject.SendMessage("onTellamSdkLiveImAudioRecordResp", "second");

        Assert.Equal(["first", "second"], replies);
    }

    /// <summary>
    /// Listeners are looked up by event kind, so the failing one does not disturb the volume
    /// listener. Its exception ends up in the log instead of leaving SendMessage, which lets the
    /// test continue.
    /// </summary>
    [Fact]
    public void Notifications_reach_the_listeners_of_their_kind_and_a_failing_listener_is_logged()
    {
        var api = TellamSdkApi.Instance;
        var volumes = new List<string>();
        Callback<string> listener = volumes.Add;
        Callback<string> failing = _ => throw new InvalidOperationException("listener fault");
        PellEventListenerManager.AddListener(PellListenerEven.onTellamSdkLiveRecordVolumeNotify, listener);
        PellEventListenerManager.AddListener(PellListenerEven.onTellamSdkLiveReconnectNotify, failing);
        try
        {
            using var log = new LogCapture();
            api.SceneObject.SendMessage("onTellamSdkLiveRecordVolumeNotify", """{"volume":40}""");
            api.SceneObject.SendMessage("onTellamSdkLiveReconnectNotify", "{}");
            // Removal needs the same delegate instance that was added, which is why the listener
            // is held in a variable.
            PellEventListenerManager.RemoveListener(PellListenerEven.onTellamSdkLiveRecordVolumeNotify, listener);
            api.SceneObject.SendMessage("onTellamSdkLiveRecordVolumeNotify", """{"volume":50}""");

            Assert.Equal(["""{"volume":40}"""], volumes);
            Assert.Contains(log.Messages(LogType.Exception), m => m.Contains("listener fault", StringComparison.Ordinal));
        }
        finally
        {
            // The listener manager is static, and the failing listener is not removed on its own,
            // so it would otherwise remain for later tests.
            PellEventListenerManager.UnInit();
        }
    }

    [Fact]
    public void Without_the_sdk_manager_the_error_is_logged_once_and_calls_do_nothing()
    {
        // This replaces the recording class from the constructor with one whose getInstance
        // returns null. It has to happen before the bridge is first used.
        JavaClasses.Register(AndroidInterface.ManagerClassName, new ScriptedJavaClass(hasInstance: false));
        using var log = new LogCapture();
        var api = TellamSdkApi.Instance;
        var replies = new List<string>();
        api.TellamSdk_Init("app", "/sdk", false, false, false, api.SceneObject.Name, replies.Add);
        api.TellamSdk_LogOut();

        // Two calls are made but the list holds a single entry, so the error is not repeated with
        // each call.
        Assert.Equal(["_obj = null"], log.Messages(LogType.Error));
        Assert.Empty(_sdk.Calls);
    }
}
