/*
 * Follows music sources through fade in, replacement, stop and mute. SoundManager keeps one
 * current track, and each replaced or stopped track lives on as a separate source until its own
 * fade ends, so tests find sources by the "Music: " prefix of their object names. Time moves only
 * when a test steps the world, which makes the volumes at each moment predictable. A full volume
 * of 1 comes out as 0.8 on the source because of the correction.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Storage;
using Mirel;

namespace Client.Tests.Sound;

/// <summary>Music with the test settings: fade time 1 s, music volume correction 0.8.</summary>
public sealed class MusicTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_track_fades_in_by_real_time_looping_and_ignoring_the_listener_pause()
    {
        SoundManager.PlayMusic("theme");
        var music = Assert.Single(SoundWorld.Sources("Music: "));
        Assert.Equal("Music: theme", music.SceneObject.Name);
        Assert.Equal((0f, true, 0, true, true), (music.volume, music.loop, music.priority, music.ignoreListenerPause, music.isPlaying));

        // With game time stopped the fade still has to advance, which proves that it runs on real
        // time.
        Time.timeScale = 0f;
        _world.StepSeconds(0.5);
        // Half of the 1 s fade has passed, so the volume is 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, music.volume, 2);
        _world.StepSeconds(0.5);
        Assert.Equal(0.8f, music.volume, 5);
        // Stepping well past the end of the fade shows that the volume stays at its target and the
        // track keeps playing.
        _world.StepSeconds(3);
        Assert.Equal(0.8f, music.volume, 5);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_current_track_name_does_nothing_but_log_and_an_empty_name_is_refused()
    {
        SoundManager.PlayMusic("theme");
        // The capture opens after the first PlayMusic, so it holds only what the repeated and the
        // empty name log.
        using var log = new LogCapture();

        SoundManager.PlayMusic("theme");
        SoundManager.PlayMusic(string.Empty);

        Assert.Single(SoundWorld.Sources("Music: "));
        Assert.Equal(["Music already playing: theme", "Music empty or null"], log.Messages(LogType.Log));
    }

    [Fact]
    public void Stop_then_play_of_the_same_name_restarts_it_while_the_old_source_fades_out()
    {
        SoundManager.PlayMusic("theme");
        _world.StepSeconds(1.5);
        var old = Assert.Single(SoundWorld.Sources("Music: "));

        SoundManager.StopMusic();
        // StopMusic has cleared the current name, so the same name is not turned away as already
        // playing and gets a second source.
        SoundManager.PlayMusic("theme");
        _world.StepSeconds(0.25);

        var both = SoundWorld.Sources("Music: ");
        Assert.Equal(2, both.Count);
        var fresh = both.Single(s => s != old);
        Assert.Equal(0.6f, old.volume, 2); // from 0.8 down a quarter of the way
        Assert.Equal(0.2f, fresh.volume, 2); // up a quarter of the way to 0.8
        // Together with the earlier 0.25 s this completes the 1 s fade, at which point the old
        // source is removed.
        _world.StepSeconds(0.75);
        Assert.True(old.IsNull());
        Assert.Same(fresh, Assert.Single(SoundWorld.Sources("Music: ")));
    }

    [Fact]
    public void Replacing_music_twice_within_the_fade_leaves_two_fading_sources_each_removed_at_its_own_end()
    {
        SoundManager.PlayMusic("theme");
        var first = Assert.Single(SoundWorld.Sources("Music: "));
        _world.StepSeconds(0.5);
        // The first track starts fading out at 0.5 s and the second at 0.75 s, so they are due to
        // go at 1.5 s and 1.75 s. The checks below fall on exactly those two moments.
        SoundManager.PlayMusic("calm");
        var second = SoundWorld.Sources("Music: ").Single(s => s != first);
        _world.StepSeconds(0.25);
        SoundManager.PlayMusic(AudioClip.Create("generated", 8000, 1, 8000));

        Assert.Equal(3, SoundWorld.Sources("Music: ").Count);
        Assert.Contains(SoundWorld.Sources("Music: "), s => s.SceneObject.Name == "Music: generated");
        _world.StepSeconds(0.75);
        Assert.True(first.IsNull());
        // The second track had only reached a volume of about 0.2 when it was replaced, yet it is
        // still here 0.75 s later: a low starting volume does not shorten the fade out.
        Assert.False(second.IsNull());
        _world.StepSeconds(0.25);
        Assert.True(second.IsNull());
        Assert.Single(SoundWorld.Sources("Music: "));
    }

    [Fact]
    public void Setting_the_music_volume_ends_the_fade_in_at_the_corrected_volume_and_stores_the_raw_one()
    {
        SoundManager.PlayMusic("theme");
        _world.StepSeconds(0.25);
        var music = Assert.Single(SoundWorld.Sources("Music: "));

        // The fade has only reached 0.2 here. The call jumps straight to 0.5 × 0.8 = 0.4, and the
        // later step shows that no fade carries on from there.
        SoundManager.SetMusicVolume(0.5f);

        Assert.Equal(0.4f, music.volume, 5);
        Assert.Equal(0.5f, Preferences.GetFloat(SoundManagerSettings.MusicVolumeKey));
        _world.StepSeconds(0.5);
        Assert.Equal(0.4f, music.volume, 5);
        // The getter returns the raw 0.5, so the correction is applied to the source only and does
        // not build up over repeated reads and writes.
        Assert.Equal(0.5f, SoundManager.GetMusicVolume());
    }

    [Fact]
    public void Muting_music_mutes_the_current_track_but_not_one_fading_out()
    {
        SoundManager.PlayMusic("theme");
        var old = Assert.Single(SoundWorld.Sources("Music: "));
        // No time is stepped after this, so the replaced track is still present as a fading source
        // when the mute is set.
        SoundManager.PlayMusic("calm");
        var current = SoundWorld.Sources("Music: ").Single(s => s != old);

        SoundManager.SetMusicMuted(true);

        Assert.Equal((true, false), (current.mute, old.mute));
        Assert.True(SoundManager.GetMusicMuted());
    }

    [Fact]
    public void A_track_without_a_clip_is_a_silent_source_and_stopping_music_clears_the_current_name()
    {
        SoundManager.PlayMusic("missing");
        var silent = Assert.Single(SoundWorld.Sources("Music: "));
        Assert.Null(silent.clip);

        SoundManager.StopMusic();
        // If stopping had left the name in place, this call would only log and the count would
        // stay at 1. The two sources are the stopped one, still fading, and the new one.
        SoundManager.PlayMusic("missing");

        Assert.Equal(2, SoundWorld.Sources("Music: ").Count);
    }
}
