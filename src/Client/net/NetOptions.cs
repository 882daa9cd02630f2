using System.Collections.ObjectModel;

namespace Frame.Game.Services;

/// <summary>Settings of the socket transport, fixed for the run.</summary>
public static class NetOptions
{
    /// <summary>Size of each connection's receive buffer and of the socket's receive-buffer option; no packet can be longer.</summary>
    public const int SOCKET_MAX_RECV_SIZE = 12288;

    /// <summary>Milliseconds; a connection counts as inactive after five times this without received data.</summary>
    public const int Timeout = 6000;

    /// <summary>Host texts that contain one of these (anywhere, case-sensitive) are resolved by DNS.</summary>
    public static ReadOnlyCollection<string> DomainSuffixList { get; } = new([".com", ".net", ".org", ".cn", ".cx", ".cc", ".co"]);

    /// <summary>
    /// Whether <paramref name="host"/> is a name to resolve by DNS rather than an address literal to
    /// parse. The test is a plain substring search, so a text with ".co" in its middle counts too.
    /// </summary>
    public static bool IsResolvedByDns(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var suffix in DomainSuffixList)
        {
            if (host.Contains(suffix, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
