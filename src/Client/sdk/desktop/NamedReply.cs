using System.Text.Json.Nodes;
using Engine.Core;

namespace Mirel.NativeSide;

/// <summary>Sends a reply of the desktop's native side: a named message with a JSON text to the scene object the caller named. Main thread.</summary>
internal static class NamedReply
{
    /// <summary>Nothing when no active object has that name (the caller has gone).</summary>
    public static void Send(string objectName, string method, JsonObject reply)
    {
        if (string.IsNullOrEmpty(objectName))
        {
            return;
        }
        SceneObject.Find(objectName)?.SendMessage(method, reply.ToJsonString(), SendMessageOptions.DontRequireReceiver);
    }

    public static JsonObject Result(int result, string msg) => new() { ["result"] = result, ["msg"] = msg };
}
