using Engine.Assets;
using Mirel;

namespace Client.Tests.Sound;

/// <summary>
/// A headless engine (null audio device) over built-in resources in a temporary folder: the
/// settings asset when given, and the sounds "beep" (0.25 s), "boop" (0.5 s) and the tracks
/// "theme" and "calm" (2 s each). Restores the packaged resources on dispose.
/// </summary>
internal sealed class SoundWorld : IDisposable
{
    /// <summary>Step length: a power of two, so that sums of steps are exact.</summary>
    public const double Tick = 1.0 / 64;

    private readonly string _previousRoot = Resources.Root;
    private readonly string _root = Directory.CreateTempSubdirectory("sound-tests-").FullName;

    public SoundWorld(string? settingsJson = """{ "MusicVolumeCorrection": 0.8, "MusicFadeTime": 1.0 }""")
    {
        Write("SoundManager/Sounds/beep.wav", SoundFiles.Wav(0.25));
        Write("SoundManager/Sounds/boop.wav", SoundFiles.Wav(0.5));
        Write("SoundManager/Music/theme.wav", SoundFiles.Wav(2));
        Write("SoundManager/Music/calm.wav", SoundFiles.Wav(2));
        if (settingsJson is not null)
        {
            Write(SoundManager.SettingsName + ".asset", System.Text.Encoding.UTF8.GetBytes(settingsJson));
        }
        Resources.Root = _root;
        Engine = new TestEngine();
    }

    public TestEngine Engine { get; }

    public static SoundManager Manager => SoundManager.Instance ?? throw new InvalidOperationException("no sound manager");

    public void Step(int frames = 1) => Engine.Step(frames, Tick);

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / Tick));

    /// <summary>Steps until no sound of the manager is loading (clips load on a worker thread); false if that takes too long.</summary>
    public bool StepUntilLoaded(params SMSound[] sounds) => Engine.StepUntil(() => sounds.All(s => !s.IsLoading), maxFrames: 500);

    /// <summary>The audio sources under the manager whose object names start with <paramref name="prefix"/> ("Sound: ", "Music: ").</summary>
    public static List<Engine.Audio.AudioSource> Sources(string prefix) =>
        [.. Manager.Transform.Children.Where(c => c.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(c => c.GetComponent<Engine.Audio.AudioSource>()!)];

    /// <summary>Safe to call twice (a test may replace the world its class made).</summary>
    public void Dispose()
    {
        if (!Directory.Exists(_root))
        {
            return;
        }
        Engine.Dispose();
        Resources.Root = _previousRoot;
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
