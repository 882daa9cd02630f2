using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Loop;
using Mirel;

namespace Bench;

/// <summary>
/// The sound manager at its cap: one frame (<see cref="EngineLoop.Step"/>) with 17 looping sounds
/// and a fading-in music track on the null audio device: the manager's clean-up scan, fades and
/// follow pass, and the engine's audio phase.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private EngineLoop _loop = null!;
    private string _dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = _dataDirectory });
        var clip = AudioClip.Create("loop", 22050, 1, 22050);
        for (var i = 0; i < SoundManager.MaxSounds; i++)
        {
            SoundManager.PlaySound(clip).SetLooped(true);
        }
        // A fade far longer than the run keeps the music fading in on every frame measured.
        SoundManager.Instance!.GetSettings().MusicFadeTime = 1e9f;
        SoundManager.PlayMusic(AudioClip.Create("music", 22050, 2, 22050));
        _loop.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_dataDirectory, true);
    }

    [Benchmark]
    public void Step() => _loop.Step(1.0 / 60);
}
