/*
 * Runs a load test and prints its figures, or with --echo only measures a plain TCP echo. A normal
 * run starts the memory samplers, then all clients at once, and waits for them before stopping the
 * samplers and printing. The clients share one cipher, one set of counters and latency recorders,
 * a gate limiting simultaneous logins, and a deadline. The exit code is 0 only when no error was
 * counted.
 */
using System.Diagnostics;
using System.Globalization;
using Frame.Game.Services.NetPacket;
using LoadDriver;

// Usage: LoadDriver [--host 127.0.0.1] [--login-port 7101[,PORT...]] [--clients 2000] [--rounds 1]
//                   [--duration 300] [--connect-concurrency 200] [--server-pid PID[,PID...]] [--think-ms 0]
// Several login ports (the nodes of a cluster): client n logs in at the n-th modulo their count.
// --think-ms: each answer waits a random time below this before it is sent (0: answer at once).
// LoadDriver --echo [--clients 2000] [--duration 20]: the plain TCP echo floor instead of a server run.
string Ms(TimeSpan t) => t.TotalMilliseconds.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
if (args.Contains("--echo"))
{
    // The flag is taken out first because Parse reads pairs: left in, "--echo --clients 100" would
    // take "--clients" as the value of "--echo".
    var echo = LoadSettings.Parse([.. args.Where(a => a != "--echo")]);
    var (roundTrips, echoErrors) = await EchoBaseline.RunAsync(echo.Clients, echo.Duration);
    Console.WriteLine($"echo round trip      {echo.Clients} connections, {roundTrips.Count} samples: p50 {Ms(roundTrips.Percentile(50))}, p99 {Ms(roundTrips.Percentile(99))}, max {Ms(roundTrips.Percentile(100))}");
    Console.WriteLine($"errors               {echoErrors}");
    return echoErrors == 0 ? 0 : 1;
}
var settings = LoadSettings.Parse(args);
var cipher = new AesEncryptionHelper(settings.AesKey, settings.AesIV);
var counters = new RunCounters();
var actions = new ActionLatencies();
var logins = new LatencyRecorder();
var memories = settings.ServerPids.Select(pid => new ServerMemory(pid)).ToList();
var runId = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);

// The time starts running here, and covers logins and play together.
using var deadline = new CancellationTokenSource(settings.Duration);
// Separate from the deadline, so that sampling goes on until the last client has ended.
using var sampling = new CancellationTokenSource();
// Each sampler takes its first sample during this call, before any client starts, which sets the
// baseline for the server's processor time.
var sampler = Task.WhenAll(memories.Select(m => m.SampleAsync(sampling.Token)));
using var connectGate = new SemaphoreSlim(settings.ConnectConcurrency);

Console.WriteLine($"{settings.Clients} clients, {settings.Rounds} round(s) each, think time below {settings.MaxThinkTime.TotalMilliseconds} ms, against {settings.Host}:{string.Join(',', settings.LoginPorts)}");
var clock = Stopwatch.StartNew();
var driverStart = Process.GetCurrentProcess();
var (driverUser, driverSystem) = (driverStart.UserProcessorTime, driverStart.PrivilegedProcessorTime);
// ToList starts the clients here; the query alone would start none until it was enumerated.
var clients = Enumerable.Range(0, settings.Clients)
    .Select(i => new LoadClient(i, runId, settings, cipher, counters, actions).RunAsync(connectGate, logins, deadline.Token))
    .ToList();
// Notes when the login phase ended, to within about 10 ms. Errors count too, so 1990 logins and 10
// failed clients end the wait for 2000, and the deadline ends it in any case.
var loginsDone = Task.Run(async () =>
{
    while (counters.Logins + counters.Errors < settings.Clients && !deadline.IsCancellationRequested)
    {
        await Task.Delay(10).ConfigureAwait(false);
    }
    return clock.Elapsed;
});
await Task.WhenAll(clients);
var elapsed = clock.Elapsed;
var loginPhase = await loginsDone;
// Cancelling makes each sampler take one last sample; waiting for them afterwards ensures the
// memory figures printed below are final.
await sampling.CancelAsync();
await sampler;

Console.WriteLine($"elapsed              {elapsed.TotalSeconds:0.0} s");
Console.WriteLine($"logins               {counters.Logins} in {loginPhase.TotalSeconds:0.00} s = {counters.Logins / loginPhase.TotalSeconds:0} /s (p50 {Ms(logins.Percentile(50))}, p99 {Ms(logins.Percentile(99))})");
Console.WriteLine($"tables               {counters.Seated / 4} (4 players each)");
// Each of a table's four players counts the same round, so 2000 player-rounds are 500 table
// rounds.
Console.WriteLine($"rounds               {counters.Rounds / 4} table rounds ({counters.Rounds} player-rounds)");
Console.WriteLine($"messages             {counters.Messages} = {counters.Messages / elapsed.TotalSeconds:0} /s (sent and received by the clients)");
string Trips(LatencyRecorder trips) => $"{trips.Count} samples: p50 {Ms(trips.Percentile(50))}, p99 {Ms(trips.Percentile(99))}, max {Ms(trips.Percentile(100))}";
Console.WriteLine($"action round trip    {Trips(actions.All)}");
Console.WriteLine($"  moves (discard, meld) {Trips(actions.Moves)}");
Console.WriteLine($"  wins (the result)  {Trips(actions.Wins)}");
Console.WriteLine($"  sent once all were seated {Trips(actions.AfterAllSeated)}");
Console.WriteLine($"rejoins              {counters.Rejoins} (through another node, after theirs died)");
Console.WriteLine($"errors               {counters.Errors}");
// Only the first 20 errors keep their text, so this list can be shorter than the count above.
foreach (var sample in counters.ErrorSamples)
{
    Console.WriteLine("  " + sample);
}
var driverEnd = Process.GetCurrentProcess();
Console.WriteLine($"driver CPU           user {(driverEnd.UserProcessorTime - driverUser).TotalSeconds:0.0} s + system {(driverEnd.PrivilegedProcessorTime - driverSystem).TotalSeconds:0.0} s");
foreach (var memory in memories)
{
    // Processor time is divided by elapsed time, so a server busy on several cores passes 100: 30
    // s used in 20 s is 150 %.
    Console.WriteLine($"server {memory.Pid} RSS peak {memory.PeakBytes / (1024 * 1024)} MiB, at end {memory.LastBytes / (1024 * 1024)} MiB; CPU {memory.ProcessorTime.TotalSeconds:0.0} s = {100 * memory.ProcessorTime / elapsed:0} % of one core");
}
return counters.Errors == 0 ? 0 : 1;
