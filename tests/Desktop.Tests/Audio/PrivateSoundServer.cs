using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Desktop.Backends;
using Engine.Audio;

namespace Desktop.Tests.Audio;

/// <summary>
/// A PulseAudio daemon of the test's own (its runtime folder under the system's temporary folder)
/// with one null sink, "cap", whose monitor can be recorded: sound output on a machine without a
/// sound card. While it lives, this process's native environment points PulseAudio clients at it.
/// </summary>
internal sealed partial class PrivateSoundServer : IDisposable
{
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(15);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("pulse-");
    private readonly Process _daemon;

    public PrivateSoundServer()
    {
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
            "-L", "module-native-protocol-unix auth-anonymous=1",
            "-L", "module-null-sink sink_name=cap rate=48000 channels=2",
        })
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["XDG_RUNTIME_DIR"] = _folder.FullName;
        start.Environment["HOME"] = _folder.FullName;
        _daemon = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        _daemon.BeginErrorReadLine();
        _daemon.BeginOutputReadLine();
        var socket = Path.Combine(_folder.FullName, "pulse", "native");
        var watch = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_daemon.HasExited || watch.Elapsed > _startTimeout)
            {
                Dispose();
                throw new InvalidOperationException("the private PulseAudio daemon did not come up");
            }
            Thread.Sleep(50);
        }
        Address = "unix:" + socket;
        SetEnvironment("PULSE_SERVER", Address, 1);
        // Clients started as processes take the managed copy of the environment.
        Environment.SetEnvironmentVariable("PULSE_SERVER", Address);
    }

    /// <summary>The server address for PULSE_SERVER.</summary>
    public string Address { get; } = string.Empty;

    public string Folder => _folder.FullName;

    /// <summary>Records the null sink's monitor into a WAV file (48 kHz stereo) until the recording is disposed.</summary>
    public Recording Record(string path) => new(Address, path);

    /// <summary>
    /// Makes the default capture device a second null sink's monitor, "mic.monitor", and plays
    /// <paramref name="wavPath"/> into that sink over and over until the feed is disposed; sound
    /// output stays on "cap".
    /// </summary>
    public Feed FeedCapture(string wavPath)
    {
        Control("load-module", "module-null-sink", "sink_name=mic", "rate=48000", "channels=2");
        Control("set-default-source", "mic.monitor");
        Control("set-default-sink", "cap");
        return new Feed(Address, wavPath);
    }

    /// <summary>
    /// The null sink starts taking samples one to two seconds after the first stream plays (from
    /// then on at once): a silent clip is played until the device has used it up, so that the
    /// measured sounds are heard when they are played.
    /// </summary>
    public static void WaitUntilTheOutputRuns(RaylibAudioDevice device)
    {
        using var voice = (RaylibVoice)device.CreateVoice(AudioClip.Create("silence", 2205, 1, 22050));
        voice.Play();
        var watch = Stopwatch.StartNew();
        while (!voice.Drained && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            device.Update(0.02);
            Thread.Sleep(20);
        }
        Assert.True(voice.Drained, "the output never took the samples of a stream");
    }

    public void Dispose()
    {
        UnsetEnvironment("PULSE_SERVER");
        Environment.SetEnvironmentVariable("PULSE_SERVER", null);
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        _daemon.Dispose();
        _folder.Delete(recursive: true);
    }

    private void Control(params string[] arguments)
    {
        var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["PULSE_SERVER"] = Address;
        using var pactl = Process.Start(start) ?? throw new InvalidOperationException("pactl did not start");
        var errors = pactl.StandardError.ReadToEnd();
        Assert.True(pactl.WaitForExit(10_000) && pactl.ExitCode == 0, $"pactl {string.Join(' ', arguments)} failed: {errors}");
    }

    // The native libraries (libpulse under raylib) read the C environment, which Environment.SetEnvironmentVariable does not change.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironment(string name);

    /// <summary>A file played into the "mic" sink in a loop; disposing it stops.</summary>
    internal sealed class Feed : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _loop;

        public Feed(string server, string wavPath)
        {
            _loop = new Thread(() =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    var start = new ProcessStartInfo("paplay") { UseShellExecute = false, RedirectStandardError = true };
                    foreach (var argument in new[] { "-d", "mic", wavPath })
                    {
                        start.ArgumentList.Add(argument);
                    }
                    start.Environment["PULSE_SERVER"] = server;
                    using var paplay = Process.Start(start) ?? throw new InvalidOperationException("paplay did not start");
                    paplay.BeginErrorReadLine();
                    while (!paplay.WaitForExit(50))
                    {
                        if (_stop.IsCancellationRequested)
                        {
                            paplay.Kill();
                        }
                    }
                }
            })
            { IsBackground = true };
            _loop.Start();
        }

        public void Dispose()
        {
            _stop.Cancel();
            _loop.Join(10_000);
            _stop.Dispose();
        }
    }

    /// <summary>A running parec; disposing it ends the recording cleanly (SIGINT, so the WAV header is completed).</summary>
    internal sealed class Recording : IDisposable
    {
        private readonly Process _parec;
        private readonly string _path;

        public Recording(string server, string path)
        {
            _path = path;
            var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var argument in new[] { "-d", "cap.monitor", "--format=s16le", "--rate=48000", "--channels=2", "--file-format=wav", path })
            {
                start.ArgumentList.Add(argument);
            }
            start.Environment["PULSE_SERVER"] = server;
            _parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
            _parec.BeginErrorReadLine();
            // The monitor delivers (silent) samples as soon as parec is connected: wait for the first.
            var watch = Stopwatch.StartNew();
            while (!(File.Exists(path) && new FileInfo(path).Length > 4096))
            {
                if (_parec.HasExited || watch.Elapsed > _startTimeout)
                {
                    throw new InvalidOperationException("parec did not start recording");
                }
                Thread.Sleep(20);
            }
        }

        public void Dispose()
        {
            if (!_parec.HasExited)
            {
                using var kill = Process.Start("kill", ["-INT", _parec.Id.ToString(CultureInfo.InvariantCulture)]);
                kill.WaitForExit(5000);
                if (!_parec.WaitForExit(5000))
                {
                    _parec.Kill();
                }
            }
            _parec.Dispose();
        }

        public override string ToString() => _path;
    }
}
