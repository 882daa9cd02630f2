/*
 * Plays sounds through the resource loader instead of by built-in name, for both music and
 * interface sounds. The load takes frames and a source appears only once it succeeds, so tests
 * step the engine and then look at the manager's children. The resource set is shared by the
 * class, while each test has its own engine.
 */
using Client.Tests.Resource;
using Engine.Audio;
using Mirel;

namespace Client.Tests.Sound;

/// <summary>Music and interface sounds by resource path, through the audio loader, from the loader tests' resource set.</summary>
public sealed class SoundFromLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_loaded_clip_plays_as_music_and_as_an_interface_sound()
    {
        SoundManager.PlayMusicOfAB(ResourceTestContent.Click);
        SoundManager.PlaySoundUIOfAB(ResourceTestContent.Click);

        _engine.StepUntil(() => Sources().Count == 2, "both sources");
        var music = Sources().Single(s => s.SceneObject.Name.StartsWith("Music: ", StringComparison.Ordinal));
        var sound = Sources().Single(s => s.SceneObject.Name.StartsWith("Sound: ", StringComparison.Ordinal));
        // Both requests name the same path and must end up sharing one clip, not two copies.
        Assert.Same(music.clip, sound.clip);
        Assert.Equal(ResourceTestContent.ClickFrames, music.clip!.samples);
        Assert.True(music.loop);
        Assert.True(sound.ignoreListenerPause);
    }

    [Fact]
    public void A_failed_load_plays_nothing()
    {
        SoundManager.PlayMusicOfAB("Sound/Missing.wav");
        SoundManager.PlaySoundUIOfAB("Sound/Missing.wav");
        // This third request for the same path only serves as a signal: the test can wait on it to
        // know that the load has failed.
        var loader = AudioLoader.Load("Sound/Missing.wav");

        _engine.StepUntil(() => loader.IsCompleted, "the failed load");
        // One more frame gives anything that reacts to the finished load a chance to run before
        // the test claims that nothing plays.
        _engine.Step();

        Assert.True(loader.IsError);
        Assert.Empty(Sources());
    }

    /// <summary>
    /// Objects already destroyed are filtered out, so that only live sources are counted.
    /// </summary>
    private static List<AudioSource> Sources() =>
        [.. SoundManager.Instance!.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.GetComponent<AudioSource>()!)];
}
