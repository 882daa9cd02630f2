/*
 * Receives the SDK's named messages, each carrying a JSON text. Replies to a request go through
 * Reply, which logs the text and hands it to the callback stored by the matching call. Messages
 * with no stored callback are only logged, except the reconnect and volume notices, which are also
 * passed on to the event listeners.
 */
namespace TellamSdk;

public sealed partial class TellamSdkApi
{
    /// <summary>
    /// InitResp is read as an argument before Reply runs, so the clear action empties the property
    /// without losing the callback.
    /// </summary>
    private void onTellamSdkLiveInitResult(string json) => Reply(nameof(onTellamSdkLiveInitResult), json, InitResp, () => InitResp = null);

    private void onTellamSdkLiveLoginResp(string json) => Reply(nameof(onTellamSdkLiveLoginResp), json, BindingResp, () => BindingResp = null);

    private void onTellamSdk_setSpeech_language(string json) => Received(nameof(onTellamSdk_setSpeech_language), json);

    private void onTellamSdkLiveLoginOutResp(string json) => Received(nameof(onTellamSdkLiveLoginOutResp), json);

    private void onTellamSdkLiveReconnectNotify(string json)
    {
        Received(nameof(onTellamSdkLiveReconnectNotify), json);
        PellEventListenerManager.Invoke(PellListenerEven.onTellamSdkLiveReconnectNotify, json);
    }

    private void onTellamSdkLiveRecordVolumeNotify(string json)
    {
        Received(nameof(onTellamSdkLiveRecordVolumeNotify), json);
        PellEventListenerManager.Invoke(PellListenerEven.onTellamSdkLiveRecordVolumeNotify, json);
    }

    /// <summary>
    /// The callback is stored by the stop call, not the start call, so a message arriving with none
    /// stored is only logged.
    /// </summary>
    private void onTellamSdkLiveImAudioRecordResp(string json) => Reply(nameof(onTellamSdkLiveImAudioRecordResp), json, StopAudioRecord, () => StopAudioRecord = null);

    private void onTellamSdkLiveImUploadFileResp(string json) => Reply(nameof(onTellamSdkLiveImUploadFileResp), json, uploadFile, () => uploadFile = null);

    private void onTellamSdkLiveImAudioPlayResp(string json) => Reply(nameof(onTellamSdkLiveImAudioPlayResp), json, playAudio, () => playAudio = null);

    private void onTellamSdkLiveDownloadFileResp(string json) => Reply(nameof(onTellamSdkLiveDownloadFileResp), json, downloadFileReq, () => downloadFileReq = null);

    private void onTellamSdkLiveImAudioRecognizeResp(string json) => Reply(nameof(onTellamSdkLiveImAudioRecognizeResp), json, speechStop, () => speechStop = null);

    private static void Received(string method, string json) => TellamSdkPrint.TellamSdk_Debug(method, "Json=" + json);

    /// <summary>Clears the stored callback before calling it, so a reply arriving inside it finds none.</summary>
    private static void Reply(string method, string json, Callback<string>? stored, Action clear)
    {
        Received(method, json);
        // Clearing first also lets the callback repeat the request: the callback it stores then is
        // not wiped afterwards.
        clear();
        stored?.Invoke(json);
    }
}
