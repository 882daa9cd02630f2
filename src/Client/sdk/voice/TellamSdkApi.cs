using System.Globalization;

namespace TellamSdk;

/// <summary>
/// The scripts' way to the voice messaging SDK: each call writes a debug line, may store a
/// one-shot reply callback, and calls the SDK manager's method of the same name. The SDK answers
/// with named messages to this component's scene object (see the reply methods), each with a JSON
/// text; a reply calls its stored callback once and clears it, and a second call before the reply
/// replaces the stored callback. Main thread.
/// </summary>
public sealed partial class TellamSdkApi : PellSceneSingleton<TellamSdkApi>
{
    private AndroidInterface? androidInterface;

    public string appid { get; private set; } = string.Empty;

    public Callback<string>? InitResp { get; private set; }

    public Callback<string>? BindingResp { get; private set; }

    public Callback<string>? StopAudioRecord { get; private set; }

    public Callback<string>? playAudio { get; private set; }

    public Callback<string>? uploadFile { get; private set; }

    public Callback<string>? speechStop { get; private set; }

    public Callback<string>? downloadFileReq { get; private set; }

    /// <summary>Keeps the scene object across scene loads and binds the SDK manager.</summary>
    public override void Init()
    {
        base.Init();
        DontDestroyOnLoad(SceneObject);
        androidInterface = new AndroidInterface();
    }

    /// <summary><paramref name="hostobjectName"/> is the scene object the SDK sends its replies to (this component's).</summary>
    public void TellamSdk_Init(string appId, string path, bool isTest, bool isOversea, bool isProxy, string hostobjectName, Callback<string>? callback)
    {
        Debug("TellamSdk_Init" + Format("appId:{0},path:{1},isTest:{2},isOversea:{3},isProxy:{4},hostobjectName:{5}", appId, path, isTest, isOversea, isProxy, hostobjectName));
        InitResp = callback;
        appid = appId;
        Call("TellamSdk_Init", appId, path, isTest, isOversea, isProxy, hostobjectName);
    }

    /// <summary><paramref name="tt"/> is a JSON object text with the player's identity.</summary>
    public void TellamSdk_Binding(string tt, string gameServiceID, string[] channelList, Callback<string>? callback)
    {
        ArgumentNullException.ThrowIfNull(channelList);
        Debug("TellamSdk_Binding" + Format("tt:{0},gameServiceID:{1},channelList:{2}", tt, gameServiceID, string.Join(",", channelList)));
        BindingResp = callback;
        Call("TellamSdk_Binding", tt, gameServiceID, channelList);
    }

    public void TellamSdk_LogOut() => CallNamed("TellamSdk_LogOut");

    /// <summary>The longest recording, in seconds, and whether the volume of a recording is reported while it runs.</summary>
    public void TellamSdk_setRecordMaxDuration(int times, bool openVolume)
    {
        Debug("TellamSdk_setRecordMaxDuration " + Format("times:{0},openVolume{1}", times, openVolume));
        Call("TellamSdk_setRecordMaxDuration", times, openVolume);
    }

    public void TellamSdk_startAudioRecord(string filePath, string ext, int speech)
    {
        Debug("TellamSdk_startAudioRecord" + Format("filePath:{0},ext:{1},speech:{2}", filePath, ext, speech));
        Call("TellamSdk_startAudioRecord", filePath, ext, speech);
    }

    public void TellamSdk_stopAudioRecord(Callback<string>? callback)
    {
        StopAudioRecord = callback;
        CallNamed("TellamSdk_stopAudioRecord");
    }

    public void TellamSdk_playAudio(string url, string filePath, string ext, Callback<string>? callback)
    {
        Debug("TellamSdk_playAudio");
        playAudio = callback;
        Call("TellamSdk_playAudio", url, filePath, ext);
    }

    public void TellamSdk_stopPlayAudio() => CallNamed("TellamSdk_stopPlayAudio");

    public void TellamSdk_setSpeech_language(int type, int outType)
    {
        Debug("TellamSdk_setSpeech_language" + Format("type={0},outType{1}", type, outType));
        Call("TellamSdk_setSpeech_language", type, outType);
    }

    /// <summary>Asks the SDK to release its resources; the bridge keeps its own state.</summary>
    public void TellamSdk_release() => CallNamed("TellamSdk_release");

    /// <summary>Stores two replies: the upload's and that of the speech recognition that follows it.</summary>
    public void TellamSdk_uploadFile(string picPath, string fileId, Callback<string>? uploadCallback, Callback<string>? speechCallback)
    {
        Debug("TellamSdk_uploadFile" + Format("picPath={0},fileId{1}", picPath, fileId));
        uploadFile = uploadCallback;
        speechStop = speechCallback;
        Call("TellamSdk_uploadFile", picPath, fileId);
    }

    public void TellamSdk_downloadFileReq(string url, string filePath, string fileId, Callback<string>? callback)
    {
        Debug("TellamSdk_downloadFileReq" + Format("url={0},filePath{1},fileId{2}", url, filePath, fileId));
        downloadFileReq = callback;
        Call("TellamSdk_downloadFileReq", url, filePath, fileId);
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void Debug(string text) => TellamSdkPrint.TellamSdk_Debug(text);

    private void CallNamed(string operation)
    {
        Debug(operation);
        Call(operation);
    }

    private void Call(string methodName, params object?[] args) => androidInterface?.Call(methodName, args);
}
