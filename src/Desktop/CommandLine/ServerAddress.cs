/*
 * Holds a host and port, converting them from and to HOST:PORT text. Brackets exist only in the
 * text: TryParse strips them and ToString restores them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Desktop.CommandLine;

/// <summary>A game server given as HOST:PORT (an IPv6 host in brackets: [::1]:7000).</summary>
internal readonly record struct ServerAddress(string Host, int Port)
{
    public static bool TryParse(string text, [NotNullWhen(true)] out ServerAddress? address)
    {
        address = null;
        // The last colon separates the port, since an IPv6 host has colons itself: "[::1]:7000"
        // splits into "[::1]" and "7000".
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            return false;
        }
        var host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }
        // Checked after stripping, so "[]:7000" fails as an empty host.
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || c is '[' or ']' or '/'))
        {
            return false;
        }
        address = new ServerAddress(host, port);
        return true;
    }

    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
