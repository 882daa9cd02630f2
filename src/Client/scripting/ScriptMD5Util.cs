using BrackelCode;

namespace Mirel;

/// <summary>
/// <see cref="MD5Util"/> as scripts reach it (under that name): file digests only of paths that
/// <see cref="ScriptFileAccess"/> lets read; the stream overload is left out (scripts hold no streams).
/// </summary>
public static class ScriptMD5Util
{
    public static string GetFileMD5(string fileName) => MD5Util.GetFileMD5(ScriptFileAccess.Readable(fileName));

    public static string GetMD5Hash(string input) => MD5Util.GetMD5Hash(input);

    public static bool VerfyMd5Hash(string input, string hash) => MD5Util.VerfyMd5Hash(input, hash);
}
