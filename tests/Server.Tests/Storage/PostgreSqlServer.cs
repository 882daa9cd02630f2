using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Server.Tests.Storage;

/// <summary>
/// A private PostgreSQL for the tests of one class: a cluster in a temporary folder, listening on a
/// free loopback port only, stopped (and its folder removed) when the fixture is disposed. PostgreSQL
/// refuses to run as root, so under root the folder belongs to the "postgres" user and the server's
/// programs run as that user. When it cannot be started the tests fail with the reason.
/// </summary>
public sealed class PostgreSqlServer : IDisposable
{
    private const string Binaries = "/usr/lib/postgresql/15/bin";
    private const string ServiceUser = "postgres";
    private static readonly TimeSpan _commandTimeout = TimeSpan.FromSeconds(60);

    private readonly string? _folder;
    private readonly int _postmasterId;
    private int _databases;

    public PostgreSqlServer()
    {
        if (!File.Exists(Path.Combine(Binaries, "pg_ctl")))
        {
            throw new InvalidOperationException(
                $"PostgreSQL 15 is not installed ({Binaries}/pg_ctl is missing): run scripts/install-deps.sh, which installs Debian's postgresql.");
        }
        try
        {
            _folder = CreateFolder();
            Run("initdb", "-D", DataFolder, "-A", "trust", "-U", ServiceUser, "--no-sync", "-E", "UTF8");
            Port = LoopbackPorts.Free();
            var settings = string.Create(
                CultureInfo.InvariantCulture,
                $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200");
            Run("pg_ctl", "-D", DataFolder, "-o", settings, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60", "start");
            _postmasterId = int.Parse(File.ReadLines(Path.Combine(DataFolder, "postmaster.pid")).First(), CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            var log = Path.Combine(_folder ?? Path.GetTempPath(), "server.log");
            var tail = _folder is not null && File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(20)) : "(no server log)";
            Dispose();
            throw new InvalidOperationException($"The test PostgreSQL could not be started: {e.Message}\nServer log:\n{tail}", e);
        }
    }

    public int Port { get; }

    private string DataFolder => Path.Combine(_folder!, "data");

    /// <summary>A new, empty database on this server; its connection string.</summary>
    public string CreateDatabase()
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"test{Interlocked.Increment(ref _databases)}");
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    public void Dispose()
    {
        if (_postmasterId != 0)
        {
            try
            {
                Run("pg_ctl", "-D", DataFolder, "-w", "-t", "30", "-m", "fast", "stop");
            }
            catch (InvalidOperationException)
            {
                KillPostmaster();
            }
        }
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = ServiceUser,
        Database = database,
    }.ToString();

    private void KillPostmaster()
    {
        try
        {
            using var postmaster = Process.GetProcessById(_postmasterId);
            postmaster.Kill(entireProcessTree: true);
            postmaster.WaitForExit(_commandTimeout);
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>A temporary folder that the server's user owns.</summary>
    private static string CreateFolder()
    {
        if (!IsRoot)
        {
            return Directory.CreateTempSubdirectory("mahjong-postgres-").FullName;
        }
        return RunAs("mktemp", "-d", Path.Combine(Path.GetTempPath(), "mahjong-postgres-XXXXXXXX")).Trim();
    }

    private static void Run(string program, params string[] arguments) => RunAs(Path.Combine(Binaries, program), arguments);

    /// <summary>Runs a program (as the server's user when this process is root) and returns what it printed.</summary>
    /// <exception cref="InvalidOperationException">It failed or did not finish in time.</exception>
    private static string RunAs(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (IsRoot)
        {
            start.FileName = "runuser";
            start.ArgumentList.Add("-u");
            start.ArgumentList.Add(ServiceUser);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(program);
        }
        else
        {
            start.FileName = program;
        }
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(_commandTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish within {_commandTimeout.TotalSeconds} s.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(
                $"{Path.GetFileName(program)} {string.Join(' ', arguments)} exited with {process.ExitCode}: {errors.GetAwaiter().GetResult().Trim()}");
        }
        return output.GetAwaiter().GetResult();
    }
}
