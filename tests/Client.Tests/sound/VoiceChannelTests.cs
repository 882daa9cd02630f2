/*
 * Checks that playing a voice clip lowers the music volume and that the volume returns when no
 * voice clip is left. The constructor puts a mixer group into the settings before it starts the
 * music, and the tests read that group's volume after stepping the engine.
 */
using Engine.Audio;
using Mirel;

namespace Client.Tests.Sound;

public sealed class VoiceChannelTests : IDisposable
{
    private readonly SoundWorld _world = new();
    private readonly AudioMixerGroup _musicGroup = new() { volume = 0.8f };

    public VoiceChannelTests()
    {
        SoundWorld.Manager.GetSettings().MusicAudioMixerGroup = _musicGroup;
        SoundManager.PlayMusic("theme");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_voice_clip_ducks_the_music_until_it_has_played()
    {
        var voice = SoundManager.PlayVoice(AudioClip.Decode(SoundFiles.Wav(0.25), "voice"));

        Assert.True(voice.IsValid);
        Assert.Equal(0.8f * SoundManager.VoiceDuckedMusicVolume, _musicGroup.volume, 5);
        // The clip lasts 0.25 s: at 0.125 s it still plays, and after 0.25 s more the clock stands
        // at 0.375 s, past its end.
        _world.StepSeconds(0.125);
        Assert.True(SoundWorld.Manager.IsMusicDucked);
        _world.StepSeconds(0.25);
        Assert.False(SoundWorld.Manager.IsMusicDucked);
        Assert.Equal(0.8f, _musicGroup.volume);
    }

    [Fact]
    public void Two_voice_clips_duck_once_and_a_stopped_clip_gives_the_volume_back()
    {
        var first = SoundManager.PlayVoice(AudioClip.Decode(SoundFiles.Wav(0.5), "first"));
        var second = SoundManager.PlayVoice(AudioClip.Decode(SoundFiles.Wav(0.5), "second"));
        Assert.Equal(0.8f * SoundManager.VoiceDuckedMusicVolume, _musicGroup.volume, 5);

        first.Stop();
        _world.Step();
        Assert.True(SoundWorld.Manager.IsMusicDucked);
        second.Stop();
        _world.Step();
        Assert.Equal(0.8f, _musicGroup.volume);
    }
}
