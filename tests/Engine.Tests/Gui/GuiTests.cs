/*
 * Tests the immediate-mode GUI through a Panel component that draws one button and three labels in
 * each OnGUI call. Clicks are tested by feeding mouse states frame by frame through Frame and
 * reading the panel's counter. Drawing is tested by reading the command list that the null
 * renderer kept from the last frame.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.Gui;
using Engine.Input;

namespace Engine.Tests.Gui;

public sealed class GuiTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Panel _panel;

    public GuiTests() => _panel = new SceneObject("Panel").AddComponent<Panel>();

    public void Dispose() => _engine.Dispose();

    private ScriptedInput Mouse => (ScriptedInput)_engine.Loop.Backends.Input;

    private GuiFrame LastGui => ((NullRenderer)_engine.Loop.Backends.Renderer).LastGui!;

    /// <summary>
    /// One call is one rendered frame. The button state is set again each time, so a held button is
    /// simply pressed again in the next call.
    /// </summary>
    private void Frame(Vector2 pointer, bool held)
    {
        Mouse.PointerPosition = pointer;
        if (held)
        {
            Mouse.Press(KeyCode.Mouse0);
        }
        else
        {
            Mouse.Release(KeyCode.Mouse0);
        }
        _engine.Step();
    }

    /// <summary>
    /// The button spans x from 0 to 100, so 50 and 60 are on it and 150 is off. Both ends of the
    /// press must be on it to count.
    /// </summary>
    public static TheoryData<float, float, int> Presses => new()
    {
        // where the button goes down and where it comes up (x), clicks expected
        { 50f, 60f, 1 },
        { 50f, 150f, 0 },
        { 150f, 50f, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_is_clicked_when_pressed_and_released_over_it(float downX, float upX, int clicks)
    {
        Frame(new Vector2(downX, 20f), held: false);
        Frame(new Vector2(downX, 20f), held: true);
        Frame(new Vector2(upX, 20f), held: true);
        Frame(new Vector2(upX, 20f), held: false);
        // An extra idle frame after the release: a click reported twice would raise the count to
        // 2.
        Frame(new Vector2(upX, 20f), held: false);

        Assert.Equal(clicks, _panel.Clicks);
    }

    [Fact]
    public void Elements_are_drawn_in_the_order_made_with_layout_groups_stacking_labels()
    {
        _engine.Step();

        var commands = LastGui.Commands;
        Assert.Equal([GuiCommandKind.Button, GuiCommandKind.Label, GuiCommandKind.Label, GuiCommandKind.Label], commands.Select(c => c.Kind));
        Assert.Equal(["OK", "one", "two", "三"], commands.Select(c => c.Text));
        // Lines of a 20-pixel style are 25 high; the group is 300 wide at the top left.
        Assert.Equal(new Rect(0f, 0f, 300f, 25f), commands[1].Rect);
        Assert.Equal(new Rect(0f, 25f, 300f, 25f), commands[2].Rect);
        Assert.Equal(new Rect(0f, 50f, 300f, 18f), commands[3].Rect);
        Assert.Equal(20, commands[1].Style.fontSize);
    }

    [Fact]
    public void Ending_a_group_that_was_not_begun_is_an_error()
    {
        _panel.Unbalanced = true;
        using var log = new LogCapture();

        // The exception raised in OnGUI does not come out of Step. It has to be looked for in the
        // captured log.
        _engine.Step();

        Assert.Contains(log.Messages(Engine.Diagnostics.LogType.Exception), m => m.Contains("EndVertical without a matching BeginVertical", StringComparison.Ordinal));
    }

    private sealed class Panel : Behaviour
    {
        private readonly GUIStyle _big = new() { fontSize = 20 };

        public int Clicks { get; private set; }

        public bool Unbalanced { get; set; }

        protected internal override void OnGUI()
        {
            if (GUI.Button(new Rect(0f, 0f, 100f, 40f), "OK"))
            {
                Clicks++;
            }
            GUILayout.BeginVertical(GUILayout.Width(300f));
            GUILayout.Label("one", _big);
            GUILayout.Label("two", _big);
            GUILayout.Label("三");
            GUILayout.EndVertical();
            if (Unbalanced)
            {
                GUILayout.EndVertical();
            }
        }
    }
}
