using Engine.Diagnostics;
using Engine.Platform;

namespace Frame.Game.Utility;

/// <summary>A device identifier. Main thread.</summary>
public static class MacAddress
{
    /// <summary>The first 32 characters of the engine's unique device identifier; the empty text (logged) when it cannot be had.</summary>
    public static string GetMacAddress()
    {
        try
        {
            var id = SystemInfo.deviceUniqueIdentifier;
            return id.Length <= 32 ? id : id[..32];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.LogError("GetMacAddress Faield:" + e.Message);
            return string.Empty;
        }
    }
}
