/*
 * Covers the life of the SoundManager singleton and the settings it reads and stores. The manager
 * is created on first use of Instance, survives scene loads, and is not made again once destroyed
 * until a new engine starts. Each test builds its own SoundWorld, because several need different
 * settings, stored preferences or a destroyed manager. Volumes and mutes are kept in Preferences,
 * with mutes stored as integers.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;
using Mirel;

namespace Client.Tests.Sound;

public sealed class SoundManagerSetupTests
{
    [Fact]
    public void First_use_creates_the_manager_on_its_own_object_kept_across_scene_loads()
    {
        using var world = new SoundWorld();
        var manager = SoundManager.Instance;

        Assert.NotNull(manager);
        Assert.Equal(SoundManager.ObjectName, manager.SceneObject.Name);
        // The scene has to be registered before LoadScene can find it by name.
        SceneManager.BuiltIn.Add(SceneDescription.Parse("""{ "name": "Elsewhere" }"""));
        SceneManager.LoadScene("Elsewhere");
        world.Step();
        Assert.False(manager.IsNull());
        Assert.Same(manager, SoundManager.Instance);
    }

    [Fact]
    public void A_second_manager_component_removes_its_own_object()
    {
        using var world = new SoundWorld();
        var first = SoundWorld.Manager;

        // The newcomer gives way, not the manager in place, and takes its whole object with it.
        var second = new SceneObject("another").AddComponent<SoundManager>();
        world.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, SoundManager.Instance);
        Assert.True(SoundManager.IsValid());
    }

    [Fact]
    public void Without_a_settings_asset_the_defaults_are_used_with_a_warning()
    {
        using var world = new SoundWorld(settingsJson: null);
        // The capture must open before the settings are first asked for, because that is when the
        // warning is logged.
        using var log = new LogCapture();

        var settings = SoundWorld.Manager.GetSettings();

        Assert.Contains("SoundManagerSettings not founded resources. Using default settings", log.Messages(LogType.Warning));
        // These differ from the settings the other tests use, such as a fade of 2 s instead of 1
        // s, so a test asset left over from elsewhere would be noticed.
        Assert.Equal((true, 1f, 1f, 2f), (settings.AutoPause, settings.MusicVolumeCorrection, settings.SoundVolumeCorrection, settings.MusicFadeTime));
        Assert.Null(settings.MusicAudioMixerGroup);
    }

    [Fact]
    public void Once_the_manager_is_destroyed_none_is_made_again_and_unloading_does_nothing()
    {
        using var world = new SoundWorld();
        SoundManager.LoadSound("beep");
        EngineObject.DestroyImmediate(SoundWorld.Manager.SceneObject);
        using var log = new LogCapture();

        SoundManager.UnloadSound("beep", force: true);
        // Reading Instance at this point logs a warning, as shown below, so an empty log proves
        // that unloading and its forced form do not go through it.
        Assert.Empty(log.Entries);
        Assert.False(SoundManager.IsValid());
        Assert.Null(SoundManager.Instance);

        Assert.Contains("[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null.", log.Messages(LogType.Warning));
        // Callers need no check of their own after the manager has gone: they receive an invalid
        // handle.
        Assert.False(SoundManager.PlaySound("beep").IsValid);
    }

    [Fact]
    public void A_new_engine_starts_with_a_new_manager()
    {
        // The first world is disposed before the second is made. The mark that the manager was
        // destroyed must not outlive its engine, or Instance would stay null here.
        using (var first = new SoundWorld())
        {
            EngineObject.DestroyImmediate(SoundWorld.Manager.SceneObject);
        }
        using var second = new SoundWorld();

        Assert.NotNull(SoundManager.Instance);
    }

    [Fact]
    public void Absent_preferences_read_as_full_volume_and_not_muted()
    {
        using var world = new SoundWorld();

        Assert.Equal((1f, 1f, false, false), (SoundManager.GetMusicVolume(), SoundManager.GetSoundVolume(), SoundManager.GetMusicMuted(), SoundManager.GetSoundMuted()));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_stored_mute_counts_only_when_it_is_1(int stored, bool muted)
    {
        using var world = new SoundWorld();
        // The values are stored before this test first calls the manager, so they are what it
        // finds when it reads its settings.
        Preferences.SetInt(SoundManagerSettings.MusicMuteKey, stored);
        Preferences.SetInt(SoundManagerSettings.SoundMuteKey, stored);
        Preferences.SetFloat(SoundManagerSettings.SoundVolumeKey, 0.25f);

        Assert.Equal((muted, muted, 0.25f), (SoundManager.GetMusicMuted(), SoundManager.GetSoundMuted(), SoundManager.GetSoundVolume()));
        SoundManager.PlayMusic("theme");
        // A new track takes over the stored mute when it is created, without any call to
        // SetMusicMuted.
        Assert.Equal(muted, Assert.Single(SoundWorld.Sources("Music: ")).mute);
    }

    [Fact]
    public void Changing_one_setting_saves_all_four_preferences_unclamped()
    {
        using var world = new SoundWorld();
        // A stored 2 reads as not muted. Saving writes the value as understood, so changing only
        // the sound volume turns this 2 into 0.
        Preferences.SetInt(SoundManagerSettings.MusicMuteKey, 2);

        SoundManager.SetSoundVolume(1.5f);

        Assert.Equal(1.5f, Preferences.GetFloat(SoundManagerSettings.SoundVolumeKey));
        Assert.Equal(1f, Preferences.GetFloat(SoundManagerSettings.MusicVolumeKey));
        // The default of -1 tells a stored 0 from a missing key, which proves that the mutes were
        // written although only a volume changed.
        Assert.Equal(0, Preferences.GetInt(SoundManagerSettings.MusicMuteKey, -1));
        Assert.Equal(0, Preferences.GetInt(SoundManagerSettings.SoundMuteKey, -1));
        Assert.Equal(1.5f, SoundManager.GetSoundVolume());

        SoundManager.SetSoundMuted(true);
        Assert.Equal(1, Preferences.GetInt(SoundManagerSettings.SoundMuteKey));
    }
}
