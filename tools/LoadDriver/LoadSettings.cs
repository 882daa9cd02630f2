/*
 * Turns the command line into one immutable record of run settings. Parse collects name and value
 * pairs, fills the gaps with defaults, builds the record and only then checks it, so callers of
 * Parse get checked host, port, client and round values or an exception.
 */
using System.Globalization;

namespace LoadDriver;

/// <summary>
/// What one run does. Only loopback targets are accepted: the driver is for this machine's own server,
/// or the nodes of a cluster on it (several login ports; client n logs in at port n mod their count).
/// </summary>
internal sealed record LoadSettings(
    string Host,
    IReadOnlyList<int> LoginPorts,
    int Clients,
    int Rounds,
    TimeSpan Duration,
    int ConnectConcurrency,
    IReadOnlyList<int> ServerPids,
    TimeSpan MaxThinkTime,
    string AesKey,
    string AesIV)
{
    public static LoadSettings Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Reads strictly in pairs, so a flag without a value would shift the pairs after it. A
        // repeated name keeps its last value, and a last name without a value is left out.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            values[args[i]] = args[i + 1];
        }
        string Text(string key, string fallback) => values.TryGetValue(key, out var value) ? value : fallback;
        int Number(string key, int fallback) => values.TryGetValue(key, out var value) ? int.Parse(value, CultureInfo.InvariantCulture) : fallback;
        // Empty pieces are dropped: "7101,,7102" gives two ports.
        int[] Numbers(string key, string fallback) => [.. Text(key, fallback).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture))];

        var settings = new LoadSettings(
            Text("--host", "127.0.0.1"),
            Numbers("--login-port", "7101"),
            Number("--clients", 2000),
            Number("--rounds", 1),
            TimeSpan.FromSeconds(Number("--duration", 300)),
            Number("--connect-concurrency", 200),
            Numbers("--server-pid", string.Empty),
            TimeSpan.FromMilliseconds(Number("--think-ms", 0)),
            Text("--aes-key", "Hv3!tR8^mZ2#wL6q"),
            Text("--aes-iv", "Kd7%nB4*xF1!sJ5z"));
        if (!System.Net.IPAddress.TryParse(settings.Host, out var address) || !System.Net.IPAddress.IsLoopback(address))
        {
            throw new ArgumentException("--host must be a loopback address.");
        }
        // At least one port is needed because clients pick theirs modulo the count.
        if (settings.LoginPorts.Count is < 1 or > 16)
        {
            throw new ArgumentException("--login-port takes 1 to 16 ports, separated by commas (one per node).");
        }
        // Four players fill a table, so 4002 clients would leave two without a match.
        if (settings.Clients is < 4 or > 20_000 || settings.Clients % 4 != 0 || settings.Rounds is < 1 or > 100)
        {
            throw new ArgumentException("--clients must be a multiple of 4 up to 20000, --rounds 1 to 100.");
        }
        return settings;
    }
}
