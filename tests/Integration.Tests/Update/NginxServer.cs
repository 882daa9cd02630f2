/*
 * Starts a private nginx process over a given folder and holds it for the lifetime of the object.
 * The constructor picks a port, writes the configuration, starts the process and returns only once
 * a connection succeeds, so callers can use BaseUrl at once. Dispose ends the process before
 * deleting the prefix folder that holds its configuration and logs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Integration.Tests.Update;

/// <summary>
/// Debian's nginx serving a folder as static files on a free 127.0.0.1 port: a private
/// configuration and prefix in a temporary folder, one process in the foreground (no master, no
/// privilege change, so it reads what the test wrote), stopped by killing that process.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    public const string Binary = "/usr/sbin/nginx";

    private readonly string _prefix = Directory.CreateTempSubdirectory("update-nginx-").FullName;
    private readonly Process _process;

    public NginxServer(string servedFolder)
    {
        // Checked first, so a missing package gives this message instead of an exception from
        // starting the process.
        Assert.True(File.Exists(Binary), "nginx is missing: scripts/install-deps.sh installs nginx-light");
        // Must be set before the configuration text is built, which contains the port.
        Port = FreePort();
        var temp = Path.Combine(_prefix, "temp");
        // The parent of the temporary paths named below has to exist before nginx starts.
        Directory.CreateDirectory(temp);
        var config = Path.Combine(_prefix, "nginx.conf");
        // With two dollar signs only double braces are filled in, so nginx's own single braces
        // stay literal.
        File.WriteAllText(config, string.Create(CultureInfo.InvariantCulture, $$"""
            daemon off;
            master_process off;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/error.log;
            events { worker_connections 64; }
            http {
                access_log off;
                default_type application/octet-stream;
                client_body_temp_path {{temp}}/body;
                proxy_temp_path {{temp}}/proxy;
                fastcgi_temp_path {{temp}}/fastcgi;
                uwsgi_temp_path {{temp}}/uwsgi;
                scgi_temp_path {{temp}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{servedFolder}};
                }
            }
            """));
        _process = Process.Start(new ProcessStartInfo(Binary)
        {
            ArgumentList = { "-p", _prefix, "-c", config },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        WaitUntilListening();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill returns before the process is gone, so wait up to ten seconds before its folder
            // is deleted.
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
        Directory.Delete(_prefix, recursive: true);
    }

    private void WaitUntilListening()
    {
        var deadline = DateTime.UtcNow + Server.Timeouts.Patience;
        while (DateTime.UtcNow < deadline)
        {
            // An early exit, for example over a bad configuration, is reported at once with its
            // output instead of using up the whole deadline.
            if (_process.HasExited)
            {
                Assert.Fail("nginx stopped at once: " + _process.StandardError.ReadToEnd() + ReadErrorLog());
            }
            try
            {
                // Each attempt uses a new client; a refused connection means nginx is not
                // listening yet, and the loop tries again after 20 ms.
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        Assert.Fail("nginx never listened on its port: " + ReadErrorLog());
    }

    private string ReadErrorLog()
    {
        var log = Path.Combine(_prefix, "error.log");
        // nginx can stop before it has created its log, in which case there is nothing to add to
        // the message.
        return File.Exists(log) ? File.ReadAllText(log) : string.Empty;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed on return, which
        // leaves the port for nginx to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
