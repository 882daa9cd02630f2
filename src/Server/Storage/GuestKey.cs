using System.Security.Cryptography;
using System.Text;

namespace Server.Storage;

/// <summary>
/// What the account store keeps of a guest's device id, which is that guest's credential: the
/// SHA-256 of its UTF-8 bytes in lower-case hexadecimal, so a copy of the database names no device.
/// </summary>
public static class GuestKey
{
    public static string Of(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)));
    }
}
