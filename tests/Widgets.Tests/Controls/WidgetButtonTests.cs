/*
 * Drives a button through a simulated stage and checks its state, tint, sprite name and click
 * callbacks. The Button helper builds the sprite first, then puts the button on the same object,
 * so pointer hits on the sprite's collider reach the button. Pointer moves and presses change the
 * state, while the tint needs further steps to arrive, which is why the colour checks follow a run
 * of steps or an immediate change.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Widgets.Controls;
using Widgets.Sprites;

namespace Widgets.Tests.Controls;

public sealed class WidgetButtonTests
{
    [Fact]
    public void Hover_press_and_release_show_their_colours_and_sprites_and_a_click_runs_the_click_list_in_order()
    {
        using var stage = new WidgetStage();
        var (button, sprite) = Button(stage);
        var calls = new List<string>();
        button.onClick.Add(() => calls.Add("first"));
        button.onClick.Add(() => calls.Add("second " + (WidgetButton.current == button)));
        button.onPressDown = o => calls.Add("down " + o.Name);
        button.onPressUp = o => calls.Add("up " + o.Name);
        stage.Step();

        stage.MoveTo(Vector2.Zero);
        // Twenty steps let the fade finish, so the exact colour can be compared.
        stage.Step(20);
        Assert.Equal((WidgetButtonState.Hover, Color.green, "Dot"), (button.state, sprite.color, sprite.spriteName));

        stage.Press();
        stage.Step(20);
        Assert.Equal((WidgetButtonState.Pressed, Color.red), (button.state, sprite.color));

        stage.Release();
        // The state is back to Hover without another step because the pointer is still over the
        // button.
        Assert.Equal(WidgetButtonState.Hover, button.state);
        Assert.Equal(["down Button", "up Button", "first", "second True"], calls);

        stage.MoveTo(new Vector2(400f, 0f));
        stage.Step(20);
        Assert.Equal((WidgetButtonState.Normal, Color.white, "Frame"), (button.state, sprite.color, sprite.spriteName));
    }

    [Fact]
    public void Colours_fade_over_the_duration_unless_the_change_is_immediate()
    {
        using var stage = new WidgetStage();
        var (button, sprite) = Button(stage);
        stage.Step();

        button.SetState(WidgetButtonState.Pressed, false);
        stage.Step(3);
        // Green goes from 1 (white) to 0 (red), so a value strictly between shows a fade under
        // way.
        Assert.InRange(sprite.color.g, 0.01f, 0.99f);

        button.SetState(WidgetButtonState.Hover, true);
        Assert.Equal(Color.green, sprite.color);
    }

    [Fact]
    public void A_disabled_button_shows_its_disabled_look_turns_its_hit_area_off_and_takes_no_clicks()
    {
        using var stage = new WidgetStage();
        var (button, sprite) = Button(stage);
        var clicks = 0;
        button.onClick.Add(() => clicks++);
        stage.Step();

        button.isEnabled = false;
        stage.Step(20);
        // With the collider off the click finds no button, so the count stays 0 until it is
        // enabled again.
        stage.Click(Vector2.Zero);

        Assert.False(button.isEnabled);
        Assert.False(button.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal((WidgetButtonState.Disabled, Color.gray), (button.state, sprite.color));
        Assert.Equal(0, clicks);

        button.isEnabled = true;
        stage.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_new_normal_sprite_shows_at_once_in_the_normal_state()
    {
        using var stage = new WidgetStage();
        var (button, sprite) = Button(stage);
        stage.Step();

        button.normalSprite = "Dot";

        // No step comes between, so the setter itself has to update the sprite.
        Assert.Equal("Dot", sprite.spriteName);
    }

    private static (WidgetButton Button, WidgetSprite Sprite) Button(WidgetStage stage)
    {
        // The normal look is given only to the sprite; the tests expect the button to return to
        // its "Frame" and white.
        var sprite = stage.Add<WidgetSprite>("Button", Vector2.Zero, hitArea: true);
        sprite.atlas = WidgetStage.Atlas();
        sprite.spriteName = "Frame";
        var button = sprite.SceneObject.AddComponent<WidgetButton>();
        button.hover = Color.green;
        button.pressed = Color.red;
        button.disabledColor = Color.gray;
        button.hoverSprite = "Dot";
        return (button, sprite);
    }
}
