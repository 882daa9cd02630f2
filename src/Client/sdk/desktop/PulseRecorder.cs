using System.ComponentModel;
using System.Diagnostics;
using Engine.Loop;

namespace Mirel.NativeSide;

/// <summary>
/// Records the default capture device through PulseAudio's recording client (parec): 16-bit mono
/// at <see cref="Rate"/> Hz, at most the given number of seconds (capture stops there by itself).
/// The volume of every tenth of a second is handed to the main thread while it runs. When there is
/// no recording client or no sound server, the recording ends at once with a failure text.
/// </summary>
internal sealed class PulseRecorder
{
    public const int Rate = 16000;

    private const int ChunkBytes = Rate / 10 * 2;
    private const int MaxErrorChars = 400;

    private readonly Process? _parec;
    private readonly Task<byte[]> _capture;
    private readonly System.Text.StringBuilder _errors = new();
    private volatile bool _stopping;
    private readonly string? _failure;

    private PulseRecorder(int maxSeconds, Action<int>? onVolume)
    {
        var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "--raw", "--format=s16le", "--rate=" + Rate, "--channels=1", "--latency-msec=50" })
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            _parec = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            _failure = "no capture device: PulseAudio's recording client parec is not installed (" + e.Message + ")";
        }
        if (_parec is null)
        {
            _failure ??= "no capture device: parec did not start";
            _capture = Task.FromResult(Array.Empty<byte>());
            return;
        }
        _parec.ErrorDataReceived += (_, line) =>
        {
            lock (_errors)
            {
                if (line.Data is { } text && _errors.Length < MaxErrorChars)
                {
                    _errors.Append(text).Append(' ');
                }
            }
        };
        _parec.BeginErrorReadLine();
        _capture = Task.Run(() => CaptureAsync(_parec, maxSeconds * Rate * 2, onVolume));
    }

    /// <param name="maxSeconds">Longest recording; capture ends there.</param>
    /// <param name="onVolume">Called on the main thread with each tenth of a second's level (0 to 100).</param>
    public static PulseRecorder Start(int maxSeconds, Action<int>? onVolume) => new(maxSeconds, onVolume);

    /// <summary>
    /// Ends the recording; <paramref name="done"/> gets the samples (16-bit mono) and a failure
    /// text (null on success) on the main thread, in a later frame.
    /// </summary>
    public void Stop(Action<byte[], string?> done)
    {
        _stopping = true;
        Kill();
        _ = FinishAsync(done);
    }

    private async Task FinishAsync(Action<byte[], string?> done)
    {
        byte[] samples = [];
        var failure = _failure;
        try
        {
            samples = await _capture.ConfigureAwait(false);
            if (_parec is not null)
            {
                // Also waits for the end of its error stream, which says why a capture gave nothing.
                await _parec.WaitForExitAsync().ConfigureAwait(false);
            }
        }
        catch (IOException e)
        {
            failure ??= "recording failed: " + e.Message;
        }
        if (failure is null && samples.Length == 0)
        {
            lock (_errors)
            {
                failure = "no capture device: " + (_errors.Length > 0 ? _errors.ToString().Trim() : "the sound server gave no samples");
            }
        }
        _parec?.Dispose();
        MainThread.Post(() => done(samples, failure));
    }

    private async Task<byte[]> CaptureAsync(Process parec, int maxBytes, Action<int>? onVolume)
    {
        var samples = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        var filled = 0;
        var output = parec.StandardOutput.BaseStream;
        while (samples.Length < maxBytes)
        {
            var read = await output.ReadAsync(chunk.AsMemory(filled, Math.Min(chunk.Length - filled, maxBytes - (int)samples.Length))).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            samples.Write(chunk, filled, read);
            filled += read;
            if (filled == chunk.Length)
            {
                if (onVolume is not null && !_stopping)
                {
                    var level = PcmWave.Level(chunk);
                    MainThread.Post(() => onVolume(level));
                }
                filled = 0;
            }
        }
        Kill();
        // An odd byte count would split a sample.
        samples.SetLength(samples.Length & ~1L);
        return samples.ToArray();
    }

    private void Kill()
    {
        try
        {
            if (_parec is { HasExited: false })
            {
                _parec.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
