using System.Security.Cryptography;

namespace Server.Voice;

/// <summary>Names of stored clips, made by the server (never the client's) and the only names served.</summary>
public static class VoiceClipNames
{
    private const int HexLength = 32;
    private const string Extension = ".wav";
    private const int MaxFileIdLength = 64;

    private static readonly System.Buffers.SearchValues<char> _hexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    public static string Generate() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(HexLength / 2)) + Extension;

    public static bool IsGenerated(string? name) =>
        name is { Length: HexLength + 4 } && name.EndsWith(Extension, StringComparison.Ordinal)
        && !name.AsSpan(0, HexLength).ContainsAnyExcept(_hexDigits);

    /// <summary>
    /// A client's own id of its clip, only echoed back: empty, or up to 64 letters, digits, '-',
    /// '_' and '.', without ".." (so it can never be taken for a path).
    /// </summary>
    public static bool IsAcceptableFileId(string? fileId) =>
        fileId is not null && fileId.Length <= MaxFileIdLength && !fileId.Contains("..", StringComparison.Ordinal)
        && fileId.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
