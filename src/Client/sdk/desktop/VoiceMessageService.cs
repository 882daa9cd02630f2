/*
 * Answers the voice SDK's calls by method name and reports most outcomes as named messages, not
 * return values. Initialisation must come first, because it names the object that gets the
 * replies; until then they are dropped. Binding stores the token and address that uploads need,
 * while recording, playing and downloading work without it. A recording spans two calls, start and
 * stop, and the clip is written only after the stop. Recorder and upload results come back through
 * the main thread's queue, so other calls may have changed the fields by then.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.IO;
using Engine.Loop;
using Engine.Web;
using TellamSdk;

namespace Mirel.NativeSide;

/// <summary>
/// The voice messaging SDK of the desktop: records the default capture device, uploads clips to the
/// game's file server with the bound player's session token, downloads and plays other players'
/// clips through the sound manager's voice channel. Replies go as named messages to the object
/// given at "TellamSdk_Init". Speech recognition is not available here: its reply says so.
/// Main thread; the recording and the transfers run in the background.
/// </summary>
internal sealed class VoiceMessageService : IJavaObject
{
    public const int DefaultMaxSeconds = 15;
    public const int MaxSeconds = 60;
    public const long MaxClipBytes = 4L * 1024 * 1024;
    public const string SpeechNotAvailable = "speech-to-text is not available on this platform";

    private string _replyObject = string.Empty;
    private string _token = string.Empty;
    /// <summary>
    /// Null until a binding succeeds and again after logout; uploads are refused while it is null.
    /// </summary>
    private Uri? _voiceAddress;
    /// <summary>
    /// Read when a recording starts, so a change applies to the next one.
    /// </summary>
    private int _maxSeconds = DefaultMaxSeconds;
    private bool _openVolume;
    /// <summary>
    /// Set from start to stop or release. It stays set when capture reaches its time limit by
    /// itself, since the samples still wait to be collected.
    /// </summary>
    private PulseRecorder? _recorder;
    /// <summary>
    /// Null when the path given at the start was empty or outside the data folder.
    /// </summary>
    private string? _recordPath;
    /// <summary>
    /// The sound last started and not yet finished or stopped; the waiting fiber compares its own
    /// sound with it.
    /// </summary>
    private SMSound? _playing;

    public object? Call(string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        switch (methodName)
        {
            case "TellamSdk_Init":
                // The sixth argument. If it is missing or not a string the name is empty, and
                // every reply is silently dropped.
                _replyObject = Text(args, 5);
                Reply("onTellamSdkLiveInitResult", NamedReply.Result(0, "ok"));
                break;
            case "TellamSdk_Binding":
                Bind(Text(args, 0));
                break;
            case "TellamSdk_LogOut":
                _token = string.Empty;
                _voiceAddress = null;
                Reply("onTellamSdkLiveLoginOutResp", NamedReply.Result(0, "ok"));
                break;
            case "TellamSdk_setRecordMaxDuration":
                // Anything but an int counts as 15 seconds; 0 becomes 1 and 90 becomes 60.
                _maxSeconds = Math.Clamp(args.ElementAtOrDefault(0) is int times ? times : DefaultMaxSeconds, 1, MaxSeconds);
                _openVolume = args.ElementAtOrDefault(1) is true;
                break;
            case "TellamSdk_startAudioRecord":
                StartRecording(Text(args, 0));
                break;
            case "TellamSdk_stopAudioRecord":
                StopRecording();
                break;
            case "TellamSdk_playAudio":
                Play(Text(args, 0), Text(args, 1));
                break;
            case "TellamSdk_stopPlayAudio":
                StopPlaying();
                break;
            case "TellamSdk_setSpeech_language":
                Reply("onTellamSdk_setSpeech_language", NamedReply.Result(0, "ok"));
                break;
            case "TellamSdk_release":
                StopPlaying();
                // The empty callback discards the samples, so a release writes no clip and sends
                // no reply for the recording.
                _recorder?.Stop(static (_, _) => { });
                _recorder = null;
                break;
            case "TellamSdk_uploadFile":
                Upload(Text(args, 0), Text(args, 1));
                break;
            case "TellamSdk_downloadFileReq":
                Download(Text(args, 0), Text(args, 1), Text(args, 2));
                break;
            default:
                throw new MissingMethodException(AndroidInterface.ManagerClassName, methodName);
        }
        return null;
    }

    /// <summary>
    /// A missing, null or non-string argument becomes an empty string, which the callers then treat
    /// as not given.
    /// </summary>
    private static string Text(object?[] args, int index) => args.ElementAtOrDefault(index) as string ?? string.Empty;

    private void Reply(string method, JsonObject reply) => NamedReply.Send(_replyObject, method, reply);

    /// <summary>
    /// The identity text carries "token" (the session token, hex) and may carry "voiceUrl" (the file
    /// server's voice address); without one the voice address is that of the host's configured file
    /// server, which scripts may not read. A given address must lie on that same server (scheme, host
    /// and port), so a script cannot send the session token anywhere else.
    /// </summary>
    private void Bind(string identity)
    {
        var tt = JsonHelp.Parse(identity);
        var token = JsonHelp.getStringValue(tt, "token");
        var given = JsonHelp.getStringValue(tt, "voiceUrl");
        var hostVoice = HostVoiceUrl();
        // With no address given, the host's own is compared with itself and passes. Without a
        // usable configured file server every binding fails, even one that brings an address.
        if (tt is null || token.Length == 0 || !IsWebAddress(given.Length > 0 ? given : hostVoice, out var address)
            || !IsWebAddress(hostVoice, out var host) || Uri.Compare(address, host, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            Reply("onTellamSdkLiveLoginResp", NamedReply.Result(1, "binding needs a JSON identity with \"token\"; its http(s) \"voiceUrl\", when given, must lie on the game's own file server"));
            return;
        }
        // Token and address change together and only after all checks, so a refused binding leaves
        // the earlier one in force.
        _token = token;
        _voiceAddress = address;
        Reply("onTellamSdkLiveLoginResp", NamedReply.Result(0, "ok"));
    }

    /// <summary>The voice address on the configured file server (its scheme, host and port + "/voice"), or empty.</summary>
    private static string HostVoiceUrl() =>
        Uri.TryCreate(BrackelCode.UpdateSettings.UpdateUrl, UriKind.Absolute, out var files) ? files.GetLeftPart(UriPartial.Authority) + "/voice" : string.Empty;

    private void StartRecording(string filePath)
    {
        // A second start is ignored without a reply, and the first recording keeps its path and
        // limit.
        if (_recorder is not null)
        {
            return;
        }
        // An unusable path does not prevent recording; it is reported as result 3 when the
        // recording is stopped.
        _recordPath = DataFolderPath.Resolve(filePath);
        _recorder = PulseRecorder.Start(_maxSeconds, _openVolume ? OnVolume : null);
    }

    private void OnVolume(int level)
    {
        // Levels are posted to the main thread, so one may arrive after the stop; it is dropped
        // here.
        if (_recorder is not null)
        {
            Reply("onTellamSdkLiveRecordVolumeNotify", new JsonObject { ["volume"] = level });
        }
    }

    private void StopRecording()
    {
        if (_recorder is not { } recorder)
        {
            Reply("onTellamSdkLiveImAudioRecordResp", NamedReply.Result(1, "not recording"));
            return;
        }
        // Cleared before the samples arrive, so a new recording can start meanwhile. The path is
        // copied because that start would overwrite the field.
        _recorder = null;
        var path = _recordPath;
        recorder.Stop((samples, failure) =>
        {
            // A capture failure is reported ahead of a bad path, so result 2 hides result 3 when
            // both apply.
            if (failure is not null)
            {
                Reply("onTellamSdkLiveImAudioRecordResp", NamedReply.Result(2, failure));
                return;
            }
            if (path is null)
            {
                Reply("onTellamSdkLiveImAudioRecordResp", NamedReply.Result(3, "the clip's path must lie inside the data folder"));
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PcmWave.Encode(samples, PulseRecorder.Rate, 1));
            var reply = NamedReply.Result(0, "ok");
            reply["strfilepath"] = path;
            // Two bytes make a sample: 48000 bytes are 24000 samples, or 1.5 seconds at 16000 Hz.
            reply["time"] = Math.Round(samples.Length / 2.0 / PulseRecorder.Rate, 2);
            Reply("onTellamSdkLiveImAudioRecordResp", reply);
        });
    }

    private void Upload(string clipPath, string fileId)
    {
        // The clip is read here, before the background task starts, but a missing binding is
        // reported ahead of a missing clip.
        var path = DataFolderPath.Resolve(clipPath);
        var clip = path is null ? null : BoundedFile.TryReadAll(path, MaxClipBytes);
        if (_voiceAddress is not { } address)
        {
            Reply("onTellamSdkLiveImUploadFileResp", NamedReply.Result(1, "not bound: call TellamSdk_Binding with the session token first"));
        }
        else if (clip is null)
        {
            Reply("onTellamSdkLiveImUploadFileResp", NamedReply.Result(2, "no clip in the data folder at " + clipPath + " (at most " + MaxClipBytes + " bytes)"));
        }
        else
        {
            // Copied so that a logout or new binding during the transfer does not alter the token
            // this upload sends.
            var token = _token;
            _ = Task.Run(async () =>
            {
                var answer = await VoiceUpload.SendAsync(address, token, fileId, clip).ConfigureAwait(false);
                MainThread.Post(() =>
                {
                    answer["fileId"] = fileId;
                    Reply("onTellamSdkLiveImUploadFileResp", answer);
                    // Follows the upload's answer whether that succeeded or not.
                    Reply("onTellamSdkLiveImAudioRecognizeResp", new JsonObject { ["result"] = 1, ["errId"] = 1, ["resultInfo"] = SpeechNotAvailable, ["fileId"] = fileId });
                });
            });
            // Skips the recognition reply below, which serves only the refused uploads; this one
            // sends its own after the transfer.
            return;
        }
        Reply("onTellamSdkLiveImAudioRecognizeResp", new JsonObject { ["result"] = 1, ["errId"] = 1, ["resultInfo"] = SpeechNotAvailable, ["fileId"] = fileId });
    }

    private void Download(string url, string filePath, string fileId)
    {
        var path = DataFolderPath.Resolve(filePath);
        if (path is null || !IsWebAddress(url, out var address))
        {
            // Failures return the path as the caller wrote it, while success returns the resolved
            // full path.
            Reply("onTellamSdkLiveDownloadFileResp", DownloadResult(3, "a download needs an http(s) address and a path inside the data folder", filePath, fileId));
            return;
        }
        new HttpRequest(address, (request, response) =>
        {
            if (response is not { IsSuccess: true })
            {
                // No response at all means the request itself failed, so its state and exception
                // give the reason in place of a status code.
                var why = response is null ? request.State + " " + request.Exception?.Message : "HTTP " + response.StatusCode;
                Reply("onTellamSdkLiveDownloadFileResp", DownloadResult(2, "download failed: " + why, filePath, fileId));
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, response.Data);
            Reply("onTellamSdkLiveDownloadFileResp", DownloadResult(0, "ok", path, fileId));
        })
        { DisableCache = true, MaxBodyBytes = MaxClipBytes }.Send();
    }

    /// <summary>
    /// Relative addresses and other schemes, such as file, are refused. The address is meaningful
    /// only when the result is true.
    /// </summary>
    private static bool IsWebAddress(string url, out Uri address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address!) && address.Scheme is ("http" or "https");

    private static JsonObject DownloadResult(int result, string msg, string path, string fileId)
    {
        var reply = NamedReply.Result(result, msg);
        reply["strfilepath"] = path;
        reply["fileId"] = fileId;
        return reply;
    }

    /// <summary>Plays the clip at <paramref name="filePath"/>, downloading it from <paramref name="url"/> first when it is not there; replies when it has played.</summary>
    private void Play(string url, string filePath)
    {
        var path = DataFolderPath.Resolve(filePath);
        // An existing file is played as it is and the address is ignored, so a changed clip under
        // the same path is not fetched again.
        if (path is not null && File.Exists(path))
        {
            PlayFile(path);
            return;
        }
        if (path is null || !IsWebAddress(url, out var address))
        {
            Reply("onTellamSdkLiveImAudioPlayResp", NamedReply.Result(3, "no clip to play at " + filePath + " and no http(s) address to fetch it from"));
            return;
        }
        // The download is stored at the requested path, so the next play of that path needs no
        // transfer.
        new HttpRequest(address, (_, response) =>
        {
            if (response is not { IsSuccess: true })
            {
                Reply("onTellamSdkLiveImAudioPlayResp", NamedReply.Result(2, "the clip could not be downloaded from " + url));
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, response.Data);
            PlayFile(path);
        })
        { DisableCache = true, MaxBodyBytes = MaxClipBytes }.Send();
    }

    private void PlayFile(string path)
    {
        AudioClip clip;
        try
        {
            // A clip that could not be read within the size limit reaches the decoder as an empty
            // array.
            clip = AudioClip.Decode(BoundedFile.TryReadAll(path, MaxClipBytes) ?? [], Path.GetFileNameWithoutExtension(path));
        }
        catch (AssetFormatException e)
        {
            Reply("onTellamSdkLiveImAudioPlayResp", NamedReply.Result(4, "not a playable clip: " + e.Message));
            return;
        }
        // Comes after decoding, so a file that cannot be decoded leaves the current clip playing.
        StopPlaying();
        var sound = SoundManager.PlayVoice(clip);
        if (!sound.IsValid || SoundManager.Instance is not { } manager)
        {
            Reply("onTellamSdkLiveImAudioPlayResp", NamedReply.Result(5, "the sound manager has no room for the clip"));
            return;
        }
        _playing = sound;
        manager.StartFiber(ReplyWhenPlayed(sound));
    }

    private IEnumerator ReplyWhenPlayed(SMSound sound)
    {
        // Checked once a frame. The wait also ends when the sound becomes invalid or loses its
        // source, and the reply below goes out in each case.
        while (sound.IsValid && sound.Source is { } source && !source.IsNull() && source.isPlaying)
        {
            yield return null;
        }
        // If another clip has started meanwhile, the field already holds that one and must not be
        // cleared.
        if (ReferenceEquals(_playing, sound))
        {
            _playing = null;
        }
        var reply = NamedReply.Result(0, "played");
        // The clip's whole length, not the time listened, and 0 when the source or clip is gone.
        // It is sent as text with a decimal point in every locale, unlike the number sent after
        // recording.
        reply["time"] = Math.Round(sound.Source?.clip?.length ?? 0, 2).ToString(CultureInfo.InvariantCulture);
        Reply("onTellamSdkLiveImAudioPlayResp", reply);
    }

    private void StopPlaying()
    {
        if (_playing is { } sound)
        {
            // Cleared first, so the fiber of the stopped sound no longer finds itself in the field
            // and leaves a successor alone.
            _playing = null;
            sound.Stop();
        }
    }
}
