/*
 * Checks that a TextureAtlas component turns parallel lists of names, rectangles and borders into
 * sprites on request. Atlas builds one 8x8 example whose lists differ in length, and the tests ask
 * it for sprites by name, then change its rectangles or texture to see the sprites replaced or
 * gone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureAtlasTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static TextureAtlas Atlas(SceneObject owner)
    {
        var atlas = owner.AddComponent<TextureAtlas>();
        atlas.texture = new Texture2D(8, 8);
        // The lists match by index and may be shorter than the names: "unplaced" has no rectangle,
        // and only "btn" has a border, so "icon" reports a zero one.
        atlas.spriteNames = ["btn", "icon", "outside", "unplaced"];
        // The third rectangle runs from 6 to 10 on both axes, past the 8-pixel texture, so
        // "outside" gives no sprite.
        atlas.spriteRects = [new Vector4(0, 0, 4, 4), new Vector4(4, 4, 4, 4), new Vector4(6, 6, 4, 4)];
        atlas.spriteBorders = [new Vector4(1, 1, 1, 1)];
        return atlas;
    }

    [Fact]
    public void Sprites_are_found_by_name_made_once_and_carry_their_rectangle_and_border()
    {
        var atlas = Atlas(new SceneObject("Atlas"));

        var button = atlas.GetSprite("btn")!;
        Assert.Same(button, atlas.GetSprite("btn"));
        Assert.Equal("btn", button.Name);
        Assert.Equal(new Rect(0, 0, 4, 4), button.rect);
        Assert.Equal(new Vector4(1, 1, 1, 1), button.border);
        Assert.Equal(new Rect(4, 4, 4, 4), atlas.GetSprite("icon")!.rect);
        Assert.Equal(Vector4.Zero, atlas.GetSprite("icon")!.border);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("outside")]
    [InlineData("unplaced")]
    public void A_name_without_a_rectangle_inside_the_texture_gives_no_sprite(string name) =>
        Assert.Null(Atlas(new SceneObject("Atlas")).GetSprite(name));

    [Fact]
    public void New_rectangles_or_a_new_texture_give_new_sprites_and_copies_keep_the_atlas()
    {
        var atlas = Atlas(new SceneObject("Atlas"));
        var before = atlas.GetSprite("btn");

        atlas.spriteRects = [new Vector4(0, 0, 2, 2)];
        Assert.Equal(new Rect(0, 0, 2, 2), atlas.GetSprite("btn")!.rect);
        // Assigning rectangles must drop the sprites already made, or the lookup would keep
        // returning the old 4x4 one.
        Assert.NotSame(before, atlas.GetSprite("btn"));

        var copy = EngineObject.Instantiate(atlas);
        Assert.Same(atlas.texture, copy.texture);
        Assert.Equal(new Rect(0, 0, 2, 2), copy.GetSprite("btn")!.rect);

        atlas.texture = null;
        Assert.Null(atlas.GetSprite("btn"));
    }
}
