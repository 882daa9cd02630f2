/*
 * Types into text inputs through the stage's simulated keyboard and checks value, caret, selection
 * and label. An input takes typing only after a click has focused it, so each test clicks before
 * it types, then steps so that the typed text is read. The Input helper builds the pair of objects
 * involved: a background that takes the hit and a label that shows the text.
 */
using System.Numerics;
using Engine.Input;
using Widgets.Controls;
using Widgets.Sprites;
using Widgets.Text;

namespace Widgets.Tests.Controls;

public sealed class WidgetInputTests
{
    [Fact]
    public void Typing_after_a_click_goes_in_at_the_caret_and_password_mode_shows_asterisks()
    {
        using var stage = new WidgetStage();
        var (input, label) = Input(stage);
        input.inputType = WidgetInputType.Password;
        input.defaultText = "Password";
        stage.Step();
        // The default text is shown as it is, even in password mode; only a typed value is masked.
        Assert.Equal("Password", label.text);

        stage.Click(Vector2.Zero);
        // The control character is dropped, so seven typed characters leave a value of six.
        stage.Input.Type("se\u0001cret");
        stage.Step();

        Assert.Equal("secret", input.value);
        Assert.Equal("******", label.text);
        Assert.Equal(6, input.caretPosition);
        Assert.NotNull(label.SceneObject.Transform.Find("Caret"));
    }

    [Fact]
    public void Editing_keys_move_the_caret_select_and_erase_and_the_limit_holds()
    {
        using var stage = new WidgetStage();
        var (input, _) = Input(stage);
        input.characterLimit = 5;
        stage.Step();
        stage.Click(Vector2.Zero);

        stage.Input.Type("abcdefg");
        stage.Step();
        Assert.Equal("abcde", input.value);

        stage.Tap(KeyCode.Home);
        stage.Input.Press(KeyCode.LeftShift);
        stage.Tap(KeyCode.RightArrow);
        stage.Tap(KeyCode.RightArrow);
        stage.Input.Release(KeyCode.LeftShift);
        Assert.Equal((0, 2), input.selection);

        // Typing replaces the selected "ab", which also makes room under the limit of 5: "中" and
        // "cde" are four characters, with the caret after the first.
        stage.Input.Type("中");
        stage.Step();
        Assert.Equal(("中cde", 1), (input.value, input.caretPosition));

        // Backspace erases "中" before the caret, leaving it at 0; Delete then erases the "c" after
        // it.
        stage.Tap(KeyCode.Backspace);
        stage.Tap(KeyCode.Delete);
        Assert.Equal(("de", 0), (input.value, input.caretPosition));
    }

    [Fact]
    public void Return_submits_and_only_the_focused_input_receives_typing()
    {
        using var stage = new WidgetStage();
        var (first, _) = Input(stage);
        // At y 100 and 30 high, the second input is clear of the click at the centre.
        var (second, _) = Input(stage, new Vector2(0f, 100f));
        var submitted = new List<string>();
        first.onSubmit.Add(() => submitted.Add(first.value));
        stage.Step();

        stage.Click(Vector2.Zero);
        stage.Input.Type("hi");
        stage.Step();
        stage.Tap(KeyCode.Return);

        Assert.Equal(["hi"], submitted);
        Assert.Equal(string.Empty, second.value);
        // Submitting does not take the focus away.
        Assert.True(first.isSelected);
    }

    private static (WidgetInput Input, WidgetLabel Label) Input(WidgetStage stage, Vector2 at = default)
    {
        var background = stage.Add<WidgetTexture>("Input", at, width: 200, height: 30, hitArea: true);
        var label = stage.Add<WidgetLabel>("Label", Vector2.Zero, width: 190, height: 24, depth: 1, parent: background.SceneObject);
        label.fontSize = 20;
        var input = background.SceneObject.AddComponent<WidgetInput>();
        input.label = label;
        return (input, label);
    }
}
