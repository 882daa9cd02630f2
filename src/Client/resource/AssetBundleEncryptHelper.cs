using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;

namespace Mirel;

/// <summary>
/// The one place stored bytes could be decrypted. Bundles and "ResConfig.json" are stored plain,
/// so <see cref="Decrypt"/> and <see cref="Encrypt"/> hand back their input; script texts are
/// encrypted with the shared cipher <see cref="AesEncryptionHelper"/>.
/// </summary>
public sealed class AssetBundleEncryptHelper : Singleton<AssetBundleEncryptHelper>
{
    public static byte[] Decrypt(byte[] srcData) => srcData;

    public static byte[] Encrypt(byte[] srcData) => srcData;

    /// <summary>The plain text of an encrypted script, or null when it cannot be decrypted (logged by the cipher).</summary>
    public static byte[]? LuaFileDecrypt(byte[] srcData) => AesEncryptionHelper.Instance.AESDecrypt(srcData);

    public static byte[]? LuaFileEncrypt(byte[] srcData) => AesEncryptionHelper.Instance.AESEncrypt(srcData);
}
