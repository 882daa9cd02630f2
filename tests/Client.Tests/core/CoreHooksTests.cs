using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Frame.Game.Services.NetPacket;
using Mirel;

namespace Client.Tests.Core;

/// <summary>The engine-free core as the client connects it: its cipher configured, its log lines in the client's logs.</summary>
public sealed class CoreHooksTests : IDisposable
{
    private readonly TestEngine _engine = new();

    // Client code runs from here on, so the client's hooks are in place.
    public CoreHooksTests() => AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_shared_cipher_has_the_configured_key_and_iv()
    {
        var cipher = AesEncryptionHelper.Instance;
        Assert.Equal("Hv3!tR8^mZ2#wL6q", cipher.Key);
        Assert.Equal("Kd7%nB4*xF1!sJ5z", cipher.IV);
        using var reference = Aes.Create();
        reference.Key = Encoding.UTF8.GetBytes(cipher.Key);
        var expected = reference.EncryptCbc(Encoding.UTF8.GetBytes("东南西北"), Encoding.UTF8.GetBytes(cipher.IV));
        Assert.Equal(expected, cipher.AESEncrypt(Encoding.UTF8.GetBytes("东南西北")));
        Assert.Same(cipher, AesEncryptionHelper.Instance);
    }

    [Fact]
    public void Core_errors_reach_the_engine_error_channel_and_info_lines_the_framework_log()
    {
        using var log = new LogCapture();
        CoreLog.Error("AES Error e=test");
        CoreLog.Info("AESDecrypt exception!");
        Assert.Contains("AES Error e=test", log.Messages(LogType.Error));
        Assert.Contains(log.Messages(LogType.Log), m => m.Contains("AESDecrypt exception!", StringComparison.Ordinal) && m.StartsWith('['));
    }
}
