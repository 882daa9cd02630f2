/*
 * Checks that a mixer group's effective volume is the product of its own volume and those of its
 * parents, with mute and circular chains as special cases. The last test loads groups from
 * settings files, where the parent is a reference to another resource.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Tests.Assets;

namespace Engine.Tests.Audio;

public sealed class AudioMixerGroupTests
{
    [Fact]
    public void Volumes_multiply_up_the_chain_and_a_muted_group_silences_everything_below_it()
    {
        var master = new AudioMixerGroup { volume = 0.5f };
        var music = new AudioMixerGroup { volume = 0.5f, parent = master };
        var table = new AudioMixerGroup { volume = 0.5f, parent = music };

        // 0.5 × 0.5 × 0.5 = 0.125 is exact in binary, so no tolerance is needed.
        Assert.Equal(0.125f, table.EffectiveVolume);
        music.mute = true;
        // Mute works downwards only: table, below music, falls to 0 while master, above it, keeps
        // 0.5.
        Assert.Equal((0f, 0.5f), (table.EffectiveVolume, master.EffectiveVolume));
    }

    [Fact]
    public void A_circular_chain_is_cut_at_the_deepest_followed_parent()
    {
        var a = new AudioMixerGroup { volume = 0.5f };
        var b = new AudioMixerGroup { volume = 0.5f, parent = a };
        a.parent = b;

        // Going round the loop multiplies by 0.5 at each group followed, so the result shows that
        // exactly MaxDepth groups were counted.
        Assert.Equal(MathF.Pow(0.5f, AudioMixerGroup.MaxDepth), a.EffectiveVolume);
    }

    [Fact]
    public void A_group_loads_as_a_settings_asset_with_its_parent_by_reference()
    {
        using var engine = new TestEngine();
        using var root = new TempFolder();
        var previous = Resources.Root;
        // The root is static, so the finally block restores it even when a check fails.
        Resources.Root = root.Path;
        try
        {
            root.Write("Mixer/Master.asset", AssetFiles.Json("""{ "volume": 0.5 }"""));
            root.Write("Mixer/Music.asset", AssetFiles.Json("""{ "volume": 0.8, "parent": { "resource": "Mixer/Master" } }"""));

            var music = Resources.Load<AudioMixerGroup>("Mixer/Music");

            Assert.NotNull(music);
            // The JSON gives no name; it comes from the file name without folder or extension.
            Assert.Equal("Music", music.Name);
            Assert.Same(Resources.Load<AudioMixerGroup>("Mixer/Master"), music.parent);
            Assert.Equal(0.4f, music.EffectiveVolume, 5);
        }
        finally
        {
            Resources.Root = previous;
        }
    }
}
