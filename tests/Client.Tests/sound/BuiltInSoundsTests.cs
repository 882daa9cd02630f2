/*
 * Guards the shipped sound resources against a lost name, a wrong mixer group or a wrong length.
 * Each test plays through the static SoundManager calls and then reads the AudioSource that
 * results, so the lookup by name is tested together with the content. Each test gets its own
 * engine, disposed afterwards.
 */
using Engine.Assets;
using Mirel;

namespace Client.Tests.Sound;

/// <summary>The sound resources the client ships with (the settings asset, the synthesised sounds), loaded from beside the tests.</summary>
public sealed class BuiltInSoundsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_shipped_settings_route_music_and_effects_into_groups_and_preload_the_table_sounds()
    {
        var settings = SoundManager.Instance!.GetSettings();

        Assert.Same(Resources.Load<SoundManagerSettings>(SoundManager.SettingsName), settings);
        Assert.True(settings.AutoPause);
        Assert.Equal("Music", settings.MusicAudioMixerGroup!.Name);
        Assert.Equal("Effects", settings.SoundAudioMixerGroup!.Name);
        Assert.Same(settings.MusicAudioMixerGroup.parent, settings.SoundAudioMixerGroup.parent);
        Assert.Equal(["click", "tile"], settings.PreloadedLoadedClips!.Select(c => c.Name));
        // A preloaded clip needs no background load, so the handle is not loading straight after
        // the call.
        Assert.False(SoundManager.PlaySoundUI("click").IsLoading);
    }

    [Theory]
    [InlineData("click", 0.01, 0.1)]
    [InlineData("tile", 0.05, 0.3)]
    [InlineData("claim", 0.2, 1)]
    [InlineData("win", 1, 3)]
    public void Each_shipped_effect_loads_and_plays(string name, double shortest, double longest)
    {
        var sound = SoundManager.PlaySoundUI(name);

        // The two preloaded sounds pass at once, while the others need frames to load; the limit
        // turns a load that never ends into a failure.
        Assert.True(_engine.StepUntil(() => !sound.IsLoading, maxFrames: 500));
        var clip = sound.Source!.clip!;
        Assert.InRange(clip.length, shortest, longest);
        Assert.Equal((1, 22050), (clip.channels, clip.frequency));
        Assert.True(sound.Source.isPlaying);
    }

    [Fact]
    public void The_table_theme_is_a_looping_track()
    {
        SoundManager.PlayMusic("table");

        // Single demands that the track is the manager's only child. No frame is stepped first, so
        // the music clip must be there when PlayMusic returns.
        var music = SoundManager.Instance!.Transform.Children.Single().GetComponent<Engine.Audio.AudioSource>()!;
        Assert.Equal(16f, music.clip!.length, 3);
        Assert.True(music.loop);
        Assert.Same(SoundManager.Instance.GetSettings().MusicAudioMixerGroup, music.outputAudioMixerGroup);
    }
}
