namespace BrackelCode;

/// <summary>One file of a resource set: its path below the resource root ("/" separators), size in bytes and MD5 text.</summary>
public sealed class BuildRecord
{
    public string fileName = string.Empty;
    public double size;
    public string md5 = string.Empty;
}
