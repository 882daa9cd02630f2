/*
 * Follows single sounds from request to removal: background loading, preloading, delays, pausing,
 * stopping and the settings of a handle. A sound asked for by name gets its source at once, but
 * its clip is loaded through one slot that only one sound holds at a time, while preloaded or
 * directly given clips start immediately. Finished sounds are removed by a clean-up in later
 * frames. Pausable sounds obey AudioListener.pause, whereas interface sounds and music ignore it.
 * Tests set Time.timeScale and step the world to keep game time and real time apart.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Mirel;

namespace Client.Tests.Sound;

public sealed class SoundPlaybackTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_named_sound_loads_in_the_background_then_plays_on_its_own_source_and_is_removed_when_done()
    {
        var sound = SoundManager.PlaySoundUI("beep");
        Assert.True(sound.IsValid);
        Assert.True(sound.IsLoading);
        // The source is kept in a variable, so its destruction can still be checked once the
        // handle has become invalid.
        var source = sound.Source!;
        Assert.Equal(("Sound: beep", 128, true), (source.SceneObject.Name, source.priority, source.ignoreListenerPause));

        Assert.True(_world.StepUntilLoaded(sound));
        Assert.True(source.isPlaying);
        Assert.Equal("beep", source.clip!.Name);
        // The clip lasts 0.25 s. The two extra ticks leave room for the frame in which it runs out
        // and the one in which the clean-up removes it.
        _world.StepSeconds(0.25 + (2 * SoundWorld.Tick));
        Assert.False(sound.IsValid);
        Assert.True(source.IsNull());
    }

    [Fact]
    public void A_missing_clip_is_logged_and_its_sound_cleaned_up_as_finished()
    {
        var sound = SoundManager.PlaySound("nothing");
        // The capture can open after the call because the failure is only found later, while
        // loading.
        using var log = new LogCapture();

        Assert.True(_world.StepUntilLoaded(sound));
        // A failed load counts as a finished sound, so the ordinary clean-up removes it in the
        // next frame.
        _world.Step();

        Assert.Contains("Sound not loaded: nothing", log.Messages(LogType.Log));
        Assert.False(sound.IsValid);
    }

    [Fact]
    public void Loads_take_the_single_slot_one_at_a_time_and_stopping_a_waiting_sound_leaves_the_slot_to_its_holder()
    {
        var holder = SoundManager.PlaySound("beep");
        var waiting = SoundManager.PlaySound("boop");
        Assert.True(holder.IsPossessedLoading);
        // Both sounds count as loading, but only the first holds the slot; the second is queued
        // behind it.
        Assert.Equal((true, false), (waiting.IsLoading, waiting.IsPossessedLoading));

        waiting.Stop();

        Assert.False(waiting.IsLoading);
        Assert.True(holder.IsPossessedLoading);
        // A new sound's load runs at once up to the slot: it would take a slot freed by the stop.
        var next = SoundManager.PlaySound("boop");
        Assert.False(next.IsPossessedLoading);
        Assert.True(_world.StepUntilLoaded(holder, next));
        Assert.True(holder.Source!.isPlaying);
        Assert.True(next.Source!.isPlaying);
        // The stopped sound never receives a clip, even though others have since finished loading.
        Assert.Null(waiting.Source!.clip);
    }

    [Fact]
    public void Stopping_the_holder_of_the_slot_frees_it_for_a_waiting_sound()
    {
        var holder = SoundManager.PlaySound("beep");
        var waiting = SoundManager.PlaySound("boop");

        SoundWorld.Manager.Stop(holder);
        // The waiting sound notices the free slot when its load runs again in the next frame, not
        // during the Stop call.
        _world.Step();

        Assert.Equal((false, false), (holder.IsLoading, holder.IsPossessedLoading));
        Assert.True(waiting.IsPossessedLoading);
        Assert.True(_world.StepUntilLoaded(waiting));
        Assert.True(waiting.Source!.isPlaying);
    }

    [Fact]
    public void A_preloaded_sound_plays_at_once_until_it_is_unloaded()
    {
        SoundManager.LoadSound("beep");
        // Preloading a name that does not exist leaves nothing behind, so playing it later goes
        // the ordinary way through a background load.
        SoundManager.LoadSound("absent");

        var sound = SoundManager.PlaySound("beep");
        Assert.False(sound.IsLoading);
        Assert.True(sound.Source!.isPlaying);
        Assert.True(SoundManager.PlaySound("absent").IsLoading);

        SoundManager.UnloadSound("beep", force: false);
        // Unloading takes effect although the first sound is still on its source: the next one of
        // that name has to load again.
        Assert.True(SoundManager.PlaySound("beep").IsLoading);
    }

    [Fact]
    public void Clips_listed_in_the_settings_are_preloaded_under_their_names()
    {
        // The world made by the field initialiser is disposed first, so that only one is alive.
        // Dispose runs again after the test and must therefore tolerate a second call.
        _world.Dispose();
        using var world = new SoundWorld("""{ "PreloadedLoadedClips": [ { "resource": "SoundManager/Sounds/boop" } ] }""");

        var sound = SoundManager.PlaySoundUI("boop");

        // The settings give only a resource path; the clip is found under its own name, boop,
        // which is the last part of that path.
        Assert.False(sound.IsLoading);
        Assert.True(sound.Source!.isPlaying);
    }

    [Fact]
    public void A_sound_from_a_bundle_is_the_bundle_asset_of_its_name()
    {
        var bundle = AssetBundle.LoadFromMemory(SoundFiles.Bundle("sounds/ding.wav.ab", "Sounds/Ding.wav", SoundFiles.Wav(0.75)));
        Assert.NotNull(bundle);

        // The bundle stores ding.wav, so a sound is asked for by its lower-case file name without
        // the extension. The length of 0.75 s identifies the clip made above.
        var sound = SoundManager.PlaySound("ding", bundle);

        Assert.True(_world.StepUntilLoaded(sound));
        Assert.Equal(0.75f, sound.Source!.clip!.length, 3);
        Assert.True(sound.Source.isPlaying);
    }

    [Fact]
    public void A_pausable_delayed_sound_waits_game_time_and_a_non_pausable_one_real_time()
    {
        // With game time stopped, only a delay measured in real time can run out.
        Time.timeScale = 0f;
        SoundManager.PlaySoundWithDelay("beep", 0.5f, pausable: true);
        SoundManager.PlaySoundWithDelay("boop", 0.5f, pausable: false);

        // Stopping one tick short of the delay shows that neither sound starts early; the next
        // tick completes 0.5 s for the real-time one.
        _world.StepSeconds(0.5 - SoundWorld.Tick);
        Assert.Empty(SoundWorld.Sources("Sound: "));
        _world.Step();
        Assert.Equal(["Sound: boop"], SoundWorld.Sources("Sound: ").Select(s => s.SceneObject.Name));
        _world.StepSeconds(10);
        // Only the absence of beep is checked, since boop may have finished and been removed
        // during the ten seconds.
        Assert.DoesNotContain(SoundWorld.Sources("Sound: "), s => s.SceneObject.Name == "Sound: beep");

        Time.timeScale = 1f;
        // The game-time delay starts to run down only now, so a full 0.5 s is needed despite the
        // real time already spent.
        _world.StepSeconds(0.5);
        Assert.Contains(SoundWorld.Sources("Sound: "), s => s.SceneObject.Name == "Sound: beep");
    }

    [Fact]
    public void Auto_pause_below_time_scale_0_1_holds_pausable_sounds_only_and_pause_calls_do_nothing()
    {
        // Preloading lets both sounds start at once, so they are playing when the time scale
        // drops.
        SoundManager.LoadSound("boop");
        var pausable = SoundManager.PlaySound("boop");
        var ui = SoundManager.PlaySoundUI("boop");
        SoundManager.PlayMusic("theme");
        var music = Assert.Single(SoundWorld.Sources("Music: "));

        Time.timeScale = 0.05f;
        _world.Step();
        Assert.True(AudioListener.pause);
        // With auto pause on, the time scale alone decides, so this call must not release the
        // listener.
        SoundManager.UnPause();
        _world.StepSeconds(1);

        Assert.True(AudioListener.pause);
        Assert.False(pausable.Source!.isPlaying);
        Assert.True(pausable.IsValid); // held, not finished
        // The position is still 0, so the pause took hold before any of the sound was heard.
        Assert.Equal(0f, pausable.Source.time);
        Assert.False(ui.IsValid); // played to its end and removed
        Assert.True(music.isPlaying);

        Time.timeScale = 1f;
        _world.Step();
        Assert.False(AudioListener.pause);
        // The held sound resumes on its own source once the time scale is back, with no new call
        // to play it.
        Assert.True(pausable.Source.isPlaying);
    }

    [Fact]
    public void Without_auto_pause_pause_and_unpause_drive_the_listener()
    {
        _world.Dispose();
        using var world = new SoundWorld("""{ "AutoPause": false }""");
        // 80000 samples at 8000 Hz last 10 s, long enough not to finish during the test.
        var sound = SoundManager.PlaySound(AudioClip.Create("long", 80000, 1, 8000));

        SoundManager.Pause();
        Time.timeScale = 0f;
        world.StepSeconds(1);
        Assert.True(AudioListener.pause);
        Assert.Equal(0f, sound.Source!.time);

        SoundManager.UnPause();
        // The time scale is still 0, yet the sound advances by 1 s: audio runs on real time and
        // only the listener's pause held it.
        world.StepSeconds(1);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, sound.Source.time, 3);
    }

    [Fact]
    public void Stop_all_pausable_sounds_spares_interface_sounds()
    {
        var clip = AudioClip.Create("long", 80000, 1, 8000);
        var pausable = SoundManager.PlaySound(clip);
        var ui = SoundManager.PlaySoundUI(clip);
        // A sound still waiting for its clip is included, so stopping all must also cancel loads
        // and not only silence what plays.
        var loading = SoundManager.PlaySound("beep");

        SoundManager.StopAllPausableSounds();

        Assert.False(pausable.Source!.isPlaying);
        Assert.False(loading.IsLoading);
        Assert.True(ui.Source!.isPlaying);
    }

    [Fact]
    public void Sound_volume_and_mute_apply_to_every_listed_sound_with_its_own_factor()
    {
        var clip = AudioClip.Create("long", 80000, 1, 8000);
        var half = SoundManager.PlaySound(clip).SetVolume(0.5f);
        var full = SoundManager.PlaySoundUI(clip);

        SoundManager.SetSoundVolume(0.8f);
        SoundManager.SetSoundMuted(true);

        // The shared volume multiplies each sound's own: 0.5 × 0.8 = 0.4, and 1 × 0.8 = 0.8 for
        // the sound whose volume was left alone.
        Assert.Equal((0.4f, 0.8f), (half.Source!.volume, full.Source!.volume));
        Assert.True(half.Source.mute && full.Source.mute);
        // The mute also reaches sounds started after it was set.
        Assert.True(SoundManager.PlaySound(clip).Source!.mute);
    }

    [Fact]
    public void Handle_operations_touch_the_source_only_of_a_valid_sound()
    {
        var target = new SceneObject("Seat").Transform;
        target.Position = new Vector3(1, 2, 3);
        // Each setter returns the handle, so the calls can be chained. Making the sound not
        // pausable shows up on the source as ignoring the listener's pause, and 3D as a spatial
        // blend of 1.
        var sound = SoundManager.PlaySound(AudioClip.Create("long", 80000, 1, 8000)).SetLooped(true).SetPausable(false).Set3D(true).AttachToObject(target);
        var source = sound.Source!;
        Assert.Equal((true, true, 1f), (source.loop, source.ignoreListenerPause, source.spatialBlend));
        // No frame has been stepped, so attaching moves the source at once; later moves of the
        // target are followed frame by frame.
        Assert.Equal(target.Position, source.Transform.Position);

        target.Position = new Vector3(4, 5, 6);
        _world.Step();
        Assert.Equal(target.Position, source.Transform.Position);

        // A refused sound has no source, but its handle still accepts and remembers the settings,
        // so callers can chain without checking IsValid.
        var refused = SoundManager.PlaySound(string.Empty).SetVolume(0.3f).AttachToObject(target).SetLooped(true);
        Assert.Equal((0.3f, true, false), (refused.GetVolume(), refused.IsAttachedToTransform, refused.IsValid));
    }
}
