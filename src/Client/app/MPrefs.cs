using System.Buffers.Binary;
using System.Globalization;
using Engine.Storage;

namespace Mirel;

/// <summary>
/// The client's preference store with optional DES encryption of values. The DES vector is the 8
/// little-endian bytes of the store's 64-bit secret; the key is the configured CryptKey. Main thread.
/// </summary>
public sealed class MPrefs
{
    public MPrefs(ulong secret)
    {
        var vector = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(vector, secret);
        Crypter = new MCrypt(vector);
    }

    public MCrypt Crypter { get; }

    /// <summary>The 64-bit secret of a setting of section "Mirel.Secrets" (decimal); 0 when absent or unreadable (reported).</summary>
    public static ulong SecretFromSettings(string key)
    {
        var text = AppEngine.GetConfig("Mirel.Secrets", key);
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var secret))
        {
            return secret;
        }
        if (text.Length > 0)
        {
            Log.Error("The setting Mirel.Secrets/{0} is not a 64-bit unsigned number.", key);
        }
        return 0;
    }

    /// <summary>The stored text of <paramref name="key"/> (decrypted with <paramref name="crypt"/>), or empty.</summary>
    public string GetKey(string key, bool crypt)
    {
        var stored = Preferences.GetString(key);
        if (stored.Length == 0)
        {
            return string.Empty;
        }
        return crypt ? Crypter.DecryptDES(stored) : stored;
    }

    /// <summary>Stores <paramref name="content"/> (encrypted with <paramref name="crypt"/>); empty content deletes the key. Saves at once.</summary>
    public void SetKey(string key, string content, bool crypt)
    {
        if (string.IsNullOrEmpty(content))
        {
            Preferences.DeleteKey(key);
        }
        else
        {
            Preferences.SetString(key, crypt ? Crypter.EncryptDES(content) : content);
        }
        Preferences.Save();
    }
}
