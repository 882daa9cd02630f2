/*
 * Checks how ImageText turns a string into a row of child images, both with cached images and with
 * images built anew. The constructor cuts ten 10 × 10 digit sprites from one texture, Text wires
 * them to a component below a canvas, and Pictures reads back what is visible. SetValue marks the
 * text for refresh and the children follow on the next engine step, so tests step before they
 * look.
 */
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Mirel.SceneFx;

namespace Client.Tests.SceneFx;

public sealed class ImageTextTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Sprite[] _digits;

    /// <summary>
    /// Field initialisers run before this body, so the engine already exists when the texture and
    /// sprites are made. Sprite i starts at x = i * 10, which lets a test name a digit by its
    /// index.
    /// </summary>
    public ImageTextTests()
    {
        var texture = new Texture2D(100, 10);
        _digits = [.. Enumerable.Range(0, 10).Select(i => Sprite.Create(texture, new Rect(i * 10, 0, 10, 10), new System.Numerics.Vector2(0.5f, 0.5f)))];
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_character_is_shown_with_the_sprite_at_its_place_in_the_pattern(bool cached)
    {
        var text = Text(cached, "0123456789");
        text.SetValue("2048");
        _engine.Step();
        // With the digits in order as the pattern, a character's index is its sprite's index: '2'
        // is at 2, '0' at 0, '4' at 4 and '8' at 8.
        Assert.Equal([_digits[2], _digits[0], _digits[4], _digits[8]], Pictures(text));
    }

    [Theory]
    [InlineData("0123456789", "1x", true, false)] // not in the pattern
    [InlineData("0123456789ab", "1b", true, false)] // in the pattern, beyond the sprites
    [InlineData("", "12", false, false)] // no pattern: no pictures
    public void Characters_without_a_sprite_get_an_image_without_a_picture(string pattern, string value, bool first, bool second)
    {
        var text = Text(false, pattern);
        text.SetValue(value);
        _engine.Step();
        var pictures = Pictures(text);
        // A character without a sprite still takes up an image, so the count follows the length of
        // the value and not the number of matches.
        Assert.Equal(2, pictures.Length);
        Assert.Equal(first, pictures[0] is not null);
        Assert.Equal(second, pictures[1] is not null);
    }

    [Fact]
    public void Setting_the_same_value_again_rebuilds_nothing()
    {
        var text = Text(false, "0123456789");
        text.SetValue("77");
        _engine.Step();
        var built = text.imageGO;
        text.SetValue("77");
        // The flag is read before the step, since a step could clear it and hide a needless
        // refresh.
        Assert.False(text.bRefresh);
        _engine.Step();
        Assert.Same(built, text.imageGO);
    }

    [Fact]
    public void Shortening_hides_cached_images_and_destroys_built_ones()
    {
        var cached = Text(true, "0123456789");
        var built = Text(false, "0123456789");
        foreach (var text in new[] { cached, built })
        {
            text.SetValue("123");
        }
        _engine.Step();
        // The third image is taken while it is still a child; after shortening it can no longer be
        // reached through the parent.
        var surplus = built.Transform.GetChild(2).SceneObject;
        foreach (var text in new[] { cached, built })
        {
            text.SetValue("1");
        }
        _engine.Step();

        Assert.Equal(3, cached.Transform.ChildCount);
        // The cached text keeps its three children and switches off the last two, ready for a
        // longer value, while the built text is left with one child.
        Assert.Equal([true, false, false], cached.images.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal(1, built.Transform.ChildCount);
        Assert.True(surplus.IsDestroyed);
    }

    [Fact]
    public void A_rebuild_sizes_the_rectangle_to_its_characters_and_the_layout_padding()
    {
        var text = Text(false, "0123456789");
        var layout = text.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 2f;
        layout.padding = new RectOffset { left = 1, right = 3, top = 4, bottom = 5 };
        text.SetValue("123");
        _engine.Step();
        var size = ((RectTransform)text.Transform).sizeDelta;
        // Width is 3 × 10 for the characters, 2 × 2 for the gaps between them and 1 + 3 for the
        // padding, 38 in total; height is 10 + 4 + 5 = 19.
        Assert.Equal(new System.Numerics.Vector2(30f + 4f + 4f, 10f + 9f), size);
    }

    /// <summary>
    /// Inactive children are skipped, so leftover cached images do not count; a null entry is a
    /// visible image with no sprite.
    /// </summary>
    private static Sprite?[] Pictures(ImageText text) =>
        [.. Enumerable.Range(0, text.Transform.ChildCount).Select(i => text.Transform.GetChild(i).GetComponent<Image>()!)
            .Where(i => i.SceneObject.ActiveSelf).Select(i => i.sprite)];

    private ImageText Text(bool cached, string pattern)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var text = new SceneObject("Score").AddComponent<ImageText>();
        text.Transform.SetParent(canvas.Transform, false);
        text.useCacheImage = cached;
        text.pattern = pattern;
        text.sprites = _digits;
        return text;
    }
}
