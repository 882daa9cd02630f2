/*
 * Pins down when SoundManager refuses a sound: too many listed, too many of one name, or no name.
 * A refusal returns a handle that is not valid instead of null or an exception, and logs one
 * message. Sounds count while they are listed, not while they are heard, so finished ones hold
 * their place until the clean-up removes them.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Sound;

public sealed class SoundLimitsTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_16_sounds_listed_a_17th_starts_and_an_18th_is_refused(bool byName)
    {
        var n = 0;
        // The counter gives each sound a new name, so the limit on duplicates cannot interfere
        // with the limit on the total.
        SMSound Next() => byName ? SoundManager.PlaySound("sound" + n++) : SoundManager.PlaySoundUI(AudioClip.Create("clip" + n++, 8000, 1, 8000));
        for (var i = 0; i < 16; i++)
        {
            Assert.True(Next().IsValid);
        }
        using var log = new LogCapture();

        // With 16 listed a sound is still accepted, which makes 17; only then is the next one
        // refused.
        Assert.True(Next().IsValid);
        var refused = Next();

        Assert.False(refused.IsValid);
        Assert.Null(refused.Source);
        Assert.Equal(["Too much sounds"], log.Messages(LogType.Log));
        Assert.Equal(17, SoundWorld.Sources("Sound: ").Count);
    }

    [Fact]
    public void A_tenth_sound_of_one_name_is_refused_while_other_names_still_play()
    {
        SoundManager.LoadSound("beep");
        for (var i = 0; i < 8; i++)
        {
            SoundManager.PlaySound("beep");
        }
        using var log = new LogCapture();

        // Sounds started by PlaySound and PlaySoundUI count together: eight from the loop and this
        // one make nine, and the tenth is refused.
        Assert.True(SoundManager.PlaySoundUI("beep").IsValid); // the ninth
        Assert.False(SoundManager.PlaySound("beep").IsValid);
        Assert.True(SoundManager.PlaySound("boop").IsValid);

        Assert.Equal(["Too much duplicates for sound: beep"], log.Messages(LogType.Log));
    }

    [Fact]
    public void An_empty_name_is_refused()
    {
        using var log = new LogCapture();

        Assert.False(SoundManager.PlaySound(string.Empty).IsValid);
        // The cast selects the overload taking a name, since a bare null would also fit the one
        // taking a clip.
        Assert.False(SoundManager.PlaySoundUI((string)null!).IsValid);

        Assert.Equal(["Sound null or empty", "Sound null or empty"], log.Messages(LogType.Log));
    }

    [Fact]
    public void Finished_sounds_count_until_the_clean_up_removes_them_one_a_frame_in_start_order()
    {
        // One sample at 8000 Hz lasts 0.125 ms, far less than a frame, so all 17 finish together.
        var sounds = Enumerable.Range(0, 17).Select(i => SoundManager.PlaySound(AudioClip.Create("blip" + i, 1, 1, 8000))).ToList();
        _world.Step(); // every clip ran out in this frame's audio phase
        Assert.All(sounds, s => Assert.False(s.Source!.isPlaying));

        // Nothing is playing any more, yet 17 sounds are still listed, so this one is refused.
        Assert.False(SoundManager.PlaySound(AudioClip.Create("late", 1, 1, 8000)).IsValid);
        for (var removed = 1; removed <= 17; removed++)
        {
            _world.Step();
            Assert.Equal(17 - removed, SoundWorld.Sources("Sound: ").Count);
            Assert.Equal(removed, sounds.Count(s => !s.IsValid));
            // The handle at the position just removed must be the invalid one, which fixes the
            // order: after three frames, the first three are gone and 14 remain.
            Assert.False(sounds[removed - 1].IsValid);
        }
        Assert.True(SoundManager.PlaySound(AudioClip.Create("late", 1, 1, 8000)).IsValid);
    }
}
