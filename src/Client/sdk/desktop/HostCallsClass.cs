using System.Text.Json.Nodes;
using Engine.IO;
using Engine.Loop;
using Engine.Platform;
using TellamSdk;

namespace Mirel.NativeSide;

/// <summary>
/// The app's bridge class on the desktop. "_CallNativeFunction" takes a JSON text whose "method"
/// is "login" (answered with the local account: the device id and the user's name), "share" (its
/// "text", or the PNG at its "imagePath" inside the data folder, goes to the clipboard),
/// "certificationInfo" or "certificationIntent" (not available here); it returns
/// <c>{"result":0}</c> when the call was taken, and the reply arrives as a named message to
/// "MsgResponse" in a later frame.
/// </summary>
internal sealed class HostCallsClass : IJavaClass
{
    private const long MaxSharedImageBytes = 16L * 1024 * 1024;

    public object? CallStatic(string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return methodName switch
        {
            "init" => null,
            "_CallNativeFunction" => Call(args.ElementAtOrDefault(0) as string),
            _ => throw new MissingMethodException(NativeBridgingApi.BridgeClassName, methodName),
        };
    }

    private static string Call(string? json)
    {
        var request = JsonHelp.Parse(json);
        switch (JsonHelp.getStringValue(request, "method"))
        {
            case "login":
                var account = NamedReply.Result(0, "ok");
                account["uid"] = SystemInfo.deviceUniqueIdentifier;
                account["nickname"] = Environment.UserName;
                Later("AuthorizeSuccess", account);
                break;
            case "share":
                Share(request!);
                break;
            case "certificationInfo":
                Later("CertificationInfoResult", NamedReply.Result(1, "identity certification is not available on this platform"));
                break;
            case "certificationIntent":
                Later("CertificationIntentResult", NamedReply.Result(1, "identity certification is not available on this platform"));
                break;
            default:
                return NamedReply.Result(1, "unknown method: " + JsonHelp.getStringValue(request, "method")).ToJsonString();
        }
        return NamedReply.Result(0, "ok").ToJsonString();
    }

    private static void Share(JsonObject request)
    {
        var imagePath = JsonHelp.getStringValue(request, "imagePath");
        byte[]? data;
        string mimeType;
        if (imagePath.Length > 0)
        {
            var path = DataFolderPath.Resolve(imagePath);
            data = path is null ? null : BoundedFile.TryReadAll(path, MaxSharedImageBytes);
            mimeType = "image/png";
        }
        else
        {
            data = System.Text.Encoding.UTF8.GetBytes(JsonHelp.getStringValue(request, "text"));
            mimeType = "text/plain;charset=utf-8";
        }
        if (data is null)
        {
            Later("ShareFailed", NamedReply.Result(2, "no picture in the data folder at " + imagePath));
            return;
        }
        _ = Task.Run(async () =>
        {
            var failure = await DesktopClipboard.CopyAsync(data, mimeType).ConfigureAwait(false);
            MainThread.Post(() => Send(failure is null ? "ShareSuccess" : "ShareFailed", NamedReply.Result(failure is null ? 0 : 1, failure ?? "on the clipboard")));
        });
    }

    private static void Later(string method, JsonObject reply) => MainThread.Post(() => Send(method, reply));

    private static void Send(string method, JsonObject reply) => NamedReply.Send(ComSdkObservers.ObjectName, method, reply);
}
