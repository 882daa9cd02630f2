using Engine.IO;
using Frame.Game.Services.NetPacket;
using Mirel;

namespace ResPack.Build;

/// <summary>
/// What the script package takes from the client's configuration: the shared AES cipher's key
/// and IV (section "Mirel.Secrets") and whether the client reads scripts as ".lua.bytes" assets
/// ("Mirel"/IsLoadAssetBundle non-zero). A set must be built with the configuration the client
/// runs with, or its scripts do not decrypt.
/// </summary>
internal sealed record ScriptSettings(AesEncryptionHelper Cipher, bool BundleMode)
{
    /// <summary>The client's packaged configuration, copied beside this tool by the build.</summary>
    public static string PackagedConfiguration => Path.Combine(AppContext.BaseDirectory, "Resources", EngineConfigs.PackagedName + ".txt");

    /// <summary>Reads the configuration file at <paramref name="path"/>; throws <see cref="ContentException"/> naming what is wrong.</summary>
    public static ScriptSettings Read(string path)
    {
        var text = BoundedFile.TryReadText(path, EngineConfigs.MaxFileBytes)
            ?? throw new ContentException($"the client configuration '{path}' is missing or unreadable");
        EngineConfigs configs;
        try
        {
            configs = new EngineConfigs(text);
        }
        catch (FormatException e)
        {
            throw new ContentException($"{path}: {e.Message}", e);
        }
        string Setting(string section, string key) => configs.GetConfig(section, key, false);
        AesEncryptionHelper cipher;
        try
        {
            cipher = new AesEncryptionHelper(Setting(AesEncryptionHelper.SettingsSection, "PacketAesKey"), Setting(AesEncryptionHelper.SettingsSection, "PacketAesIV"));
        }
        catch (ArgumentException e)
        {
            throw new ContentException($"{path}: {AesEncryptionHelper.SettingsSection}: {e.Message}", e);
        }
        return new ScriptSettings(cipher, Setting("Mirel", "IsLoadAssetBundle").ToInt32() != 0);
    }
}
