using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Frame.Game.Services.NetPacket;

namespace Mirel;

/// <summary>
/// Connects the engine-free core to the client before any client code runs: the core's info lines
/// go to the framework log, its error lines to the engine's error channel, and the shared cipher
/// (<see cref="AesEncryptionHelper.Instance"/>) takes its key and IV from the client's configuration.
/// </summary>
internal static class CoreHooks
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The client is the host of the core in its process: whatever client code runs first, the core must already log and configure through it.")]
    internal static void Install()
    {
        CoreLog.Sink = new ClientLogSink();
        AesEncryptionHelper.InstanceFactory = static () => new AesEncryptionHelper(
            AppEngine.GetConfig(AesEncryptionHelper.SettingsSection, "PacketAesKey"),
            AppEngine.GetConfig(AesEncryptionHelper.SettingsSection, "PacketAesIV"));
    }

    private sealed class ClientLogSink : ICoreLogSink
    {
        public void Info(string message) => Log.Info(message);

        public void Error(string message) => EngineLog.LogError(message);
    }
}
