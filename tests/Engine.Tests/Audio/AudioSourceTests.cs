/*
 * Checks playback by AudioSource against the headless engine's silent device, whose list of voices
 * shows what is being played. Clips run at 64 frames a second and each engine step lasts one such
 * frame, so at pitch 1 a step moves the playhead by exactly one frame and tests can count. The
 * tests cover starting, pausing, delaying and stopping, the gain sent to the voice, and a device
 * that throws during its update.
 */
using Engine.Audio;
using Engine.Backends;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Tests.Assets;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>One frame of a clip at <see cref="Rate"/>: exact in binary, so playheads land on whole frames.</summary>
    private const double Tick = 1.0 / Rate;

    private const int Rate = 64;

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The cast holds only for the fixture's own engine with its NullAudioDevice; the test with a
    /// failing device builds a separate loop.
    /// </summary>
    private NullAudioDevice Device => (NullAudioDevice)_engine.Loop.Backends.Audio;

    /// <summary>
    /// The ticks are 64 frames divided by the pitch, so pitch 2 needs 32 steps and pitch 0.5 needs
    /// 128.
    /// </summary>
    [Theory]
    [InlineData(1f, 64)]
    [InlineData(2f, 32)]
    [InlineData(0.5f, 128)]
    public void A_clip_plays_for_its_length_over_the_pitch_in_real_time_then_stops_and_rewinds(float pitch, int ticks)
    {
        var source = Source(Clip(64));
        source.pitch = pitch;
        Time.timeScale = 0f; // game time plays no part

        source.Play();
        Step(ticks - 1);
        Assert.True(source.isPlaying);
        // One step before the end at pitch 2, the playhead is at 31 × 2 / 64 = 0.96875 seconds.
        Assert.Equal((ticks - 1) * pitch / Rate, source.time, 5);
        Assert.Single(Device.Voices);

        Step(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Empty(Device.Voices);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var source = Source(Clip(64));
        source.loop = true;

        source.Play();
        Step(64 + 32);

        Assert.True(source.isPlaying);
        // 96 steps through 64 frames leave the playhead at 96 - 64 = 32.
        Assert.Equal(32, source.timeSamples);
    }

    [Fact]
    public void Pause_holds_the_playhead_and_UnPause_plays_on_from_it()
    {
        var source = Source(Clip(64));
        source.Play();
        Step(10);

        source.Pause();
        Assert.False(source.isPlaying);
        Step(100);
        Assert.Equal(10, source.timeSamples);
        // A paused source keeps its voice, whereas a stopped one gives it up.
        Assert.Single(Device.Voices);

        source.UnPause();
        // 10 + 53 = 63 frames, one short of the end, so the next step finishes the clip. Had the
        // pause moved the playhead, it would have ended sooner.
        Step(53);
        Assert.True(source.isPlaying);
        Step(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_only_the_sources_that_do_not_ignore_it()
    {
        var held = Source(Clip(64));
        var free = Source(Clip(64));
        free.ignoreListenerPause = true;
        held.Play();
        free.Play();

        AudioListener.pause = true;
        Step(10);
        Assert.False(held.isPlaying);
        Assert.True(free.isPlaying);
        // Both sources were started together, but only the one that ignores the pause has moved.
        Assert.Equal((0, 10), (held.timeSamples, free.timeSamples));

        AudioListener.pause = false;
        Step(10);
        Assert.True(held.isPlaying);
        Assert.Equal((10, 20), (held.timeSamples, free.timeSamples));
    }

    [Fact]
    public void A_delayed_start_counts_real_time_while_not_held_and_plays_from_the_beginning()
    {
        var source = Source(Clip(64));
        Time.timeScale = 0f;

        source.PlayDelayed(16 * (float)Tick);
        // A source waiting for its delay counts as playing although it has no voice yet.
        Assert.True(source.isPlaying);
        AudioListener.pause = true;
        Step(100); // held: the delay does not run down
        AudioListener.pause = false;
        // 15 of the 16 ticks of delay are used up, so there is still no voice.
        Step(15);
        Assert.Empty(Device.Voices);

        Step(1);
        Assert.Single(Device.Voices);
        // The step that ends the delay creates the voice but does not move the playhead, so the
        // full 64 steps of the clip still follow.
        Assert.Equal(0, source.timeSamples);
        Step(64);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Stop_rewinds_a_time_set_while_stopped_is_where_play_starts_and_play_restarts()
    {
        var source = Source(Clip(64));
        source.Play();
        Step(20);
        source.Stop();
        Assert.Equal((false, 0), (source.isPlaying, source.timeSamples));

        source.time = 99f;
        // A time past the end is limited to the clip's length, here one second.
        Assert.Equal(1f, source.time);
        source.time = 0.5f;
        source.Play();
        Step(1);
        // 0.5 seconds is frame 32, and one step leads to 33.
        Assert.Equal(33, source.timeSamples);

        // Play on a source that is already playing goes back to frame 0, unlike the start from a
        // stopped source above, and must not leave a second voice behind.
        source.Play();
        Assert.Equal(0, source.timeSamples);
        Assert.Single(Device.Voices);
    }

    [Theory]
    [InlineData("another clip")]
    [InlineData("source disabled")]
    [InlineData("object deactivated")]
    [InlineData("clip destroyed")]
    [InlineData("object destroyed")]
    public void A_playing_source_stops_and_lets_go_of_its_voice_when(string what)
    {
        var source = Source(Clip(64));
        // A looping clip doesn't end by itself, so a stop can only come from the change under
        // test.
        source.loop = true;
        source.Play();
        Step(1);

        switch (what)
        {
            case "another clip": source.clip = Clip(10); break;
            case "source disabled": source.Enabled = false; break;
            case "object deactivated": source.SceneObject.SetActive(false); break;
            case "clip destroyed": EngineObject.DestroyImmediate(source.clip); break;
            default: EngineObject.Destroy(source.SceneObject); break;
        }
        // Gives the engine a frame to act on the change before the voices are checked.
        Step(1);

        Assert.False(source.isPlaying);
        Assert.Empty(Device.Voices);
    }

    [Fact]
    public void A_disabled_source_or_one_without_a_clip_does_not_play()
    {
        using var log = new LogCapture();
        var disabled = Source(Clip(64));
        disabled.Enabled = false;
        var empty = Source(null);

        disabled.Play();
        empty.Play();

        Assert.False(disabled.isPlaying);
        Assert.False(empty.isPlaying);
        Assert.Empty(Device.Voices);
        Assert.Contains(log.Messages(LogType.Warning), m => m.StartsWith("Can not play a disabled audio source", StringComparison.Ordinal));
    }

    [Fact]
    public void The_voice_gain_is_volume_times_mixer_groups_times_listener_volume_and_zero_when_muted()
    {
        var master = new AudioMixerGroup { volume = 0.8f };
        var music = new AudioMixerGroup { volume = 0.5f, parent = master };
        var source = Source(Clip(64));
        source.volume = 0.5f;
        source.outputAudioMixerGroup = music;
        AudioListener.volume = 0.5f;
        source.Play();
        Step(1);
        var voice = Assert.Single(Device.Voices);
        // 0.5 (source) × 0.5 (music) × 0.8 (master) × 0.5 (listener) = 0.1.
        Assert.Equal(0.1f, voice.Gain, 5);

        master.mute = true;
        // A step is taken after each change because the voice gets its new gain during a frame.
        Step(1);
        Assert.Equal(0f, voice.Gain);

        master.mute = false;
        source.mute = true;
        Step(1);
        Assert.Equal(0f, voice.Gain);
        // Muting sets the gain to 0 but does not stop playback.
        Assert.True(source.isPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Play_on_awake_starts_the_clip_when_the_source_becomes_active(bool playOnAwake, bool plays)
    {
        var host = new SceneObject("Speaker");
        // The object is inactive while the clip and playOnAwake are set, since the choice to play
        // is made when it becomes active.
        host.SetActive(false);
        var source = host.AddComponent<AudioSource>();
        source.clip = Clip(64);
        source.playOnAwake = playOnAwake;

        host.SetActive(true);

        Assert.Equal(plays, source.isPlaying);
    }

    [Fact]
    public void Play_decodes_a_clip_whose_samples_were_unloaded()
    {
        var clip = AudioClip.Decode(AssetFiles.Wav(1, 8000, [0.5f, 0.25f]));
        clip.UnloadAudioData();
        var source = Source(clip);

        source.Play();

        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_failing_device_is_logged_and_the_frame_goes_on()
    {
        // Ends the fixture's engine before a second loop is created with the failing device.
        _engine.Dispose();
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var loop = EngineLoop.Create(new EngineOptions { DataDirectory = data.Path }, EngineBackends.Headless() with { Audio = new FailingDevice() });
        var ran = false;
        // The fiber finishes at the end of the frame, so ran shows that the frame got that far
        // although the device threw.
        new SceneObject("Probe").AddComponent<AudioSource>().StartFiber(LateStep(() => ran = true));

        loop.Step(Tick);

        Assert.True(ran);
        Assert.Contains(log.Messages(LogType.Exception), m => m.Contains("no sound card", StringComparison.Ordinal));
    }

    private static System.Collections.IEnumerator LateStep(Action done)
    {
        yield return new Engine.Fibers.WaitForEndOfFrame();
        done();
    }

    /// <summary>
    /// Clip(64) is one second of mono sound.
    /// </summary>
    private static AudioClip Clip(int frames) => AudioClip.Create("tone", frames, 1, Rate);

    private static AudioSource Source(AudioClip? clip)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Passes Tick as the length of each frame, which ties one engine step to one clip frame.
    /// </summary>
    private void Step(int frames) => _engine.Step(frames, Tick);

    /// <summary>
    /// Creates voices normally and throws only in Update, so the failure comes from the engine's
    /// own call during a frame and not from Play.
    /// </summary>
    private sealed class FailingDevice : IAudioDevice
    {
        public string DeviceName => "Failing";

        public IAudioVoice CreateVoice(AudioClip clip) => new TimedVoice(clip);

        public void Update(double deltaSeconds) => throw new InvalidOperationException("no sound card");
    }
}
