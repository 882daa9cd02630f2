using System.Diagnostics;
using Desktop.Backends;
using Engine.Backends;
using Engine.Loop;
using Engine.Platform;
using Mirel;

namespace Desktop.Tests.Audio;

/// <summary>
/// Real output through the raylib device: a private PulseAudio server stands in for the missing
/// sound card and its null sink is recorded while the game's click and table music play.
/// </summary>
public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("audio-tests-");

    public void Dispose() => _temp.Delete(recursive: true);

    [Fact]
    public void The_click_and_two_seconds_of_music_are_heard_for_as_long_as_they_play()
    {
        var recorded = Path.Combine(_temp.FullName, "sink.wav");
        var played = new Stopwatch();
        using (var server = new PrivateSoundServer())
        using (server.Record(recorded))
        {
            var device = RaylibAudioDevice.TryOpen();
            Assert.True(device is not null, "raylib could not open the private PulseAudio server");
            PrivateSoundServer.WaitUntilTheOutputRuns(device);
            var options = new EngineOptions { DataDirectory = Path.Combine(_temp.FullName, "data"), Clock = new StopwatchClock() };
            using (var engine = EngineLoop.Create(options, EngineBackends.Headless(realTime: true) with { Audio = device }))
            {
                Application.targetFrameRate = 30;
                Assert.True(SoundManager.PlaySoundUI("click").IsValid);
                SoundManager.PlayMusic("table");
                played.Start();
                engine.RunUntilQuit(maxFrames: 60); // two seconds at 30 frames a second
            }
            played.Stop(); // the device closed with the engine
            Thread.Sleep(300); // what the sink received last reaches the recording
        }

        // What was heard, from the click to the moment the device closed: silence before and after is trimmed.
        var heard = Sox.Stat(recorded, "silence", "1", "0.005", "0.3%", "reverse", "silence", "1", "0.005", "0.3%", "reverse");
        Assert.True(heard.Rms > 0.005, $"the recording is (nearly) silent: RMS {heard.Rms}");
        // Heard for as long as the run played (two seconds, more on a slow machine): a stalled
        // output flushed at the end, a lost start or sound after the device closed would all differ.
        var seconds = played.Elapsed.TotalSeconds;
        Assert.InRange(heard.Seconds, seconds - 0.4, seconds + 0.3);
        // The music fades in from silence, so the first 40 ms are the click's.
        var click = Sox.Stat(recorded, "silence", "1", "0.005", "0.3%", "trim", "0", "0.04");
        Assert.True(click.Rms > 0.02, $"no click at the start: RMS {click.Rms}");
        // The music carries on in between: a second of the middle is not silent.
        var middle = Sox.Stat(recorded, "silence", "1", "0.005", "0.3%", "trim", "0.5", "1");
        Assert.True(middle.Rms > 0.003, $"the music does not go on: RMS {middle.Rms} a second in");
    }
}
