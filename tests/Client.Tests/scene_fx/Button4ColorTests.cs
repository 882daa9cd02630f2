/*
 * Checks Button4Color: the repeated calls while it is held, its enabled state, its caption and
 * where its events go. The timing tests start from Held, whose callback records Time.time at each
 * call, then drive the button with OnPress and frames of a fixed length, so the gaps can be
 * compared with whole numbers of frames. The other tests need no frames and read the components
 * directly.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Physics;
using Mirel.SceneFx;
using Widgets.Controls;
using Widgets.Sprites;

namespace Client.Tests.SceneFx;

public sealed class Button4ColorTests : IDisposable
{
    /// <summary>A frame interval that makes the 0.1 s gap land between frames: a call every fourth frame.</summary>
    private const double Frame = 0.03;

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Holding_repeats_after_half_a_second_at_the_first_frame_past_each_tenth()
    {
        var (button, calls) = Held();
        var pressedAt = Time.time;
        button.OnPress(true);
        // Holds for 34 * 0.03 = 1.02 s, long enough for the half-second wait, the first call
        // between 0.6 and 0.7 s, and a few repetitions.
        _engine.Step(34, Frame);
        button.OnPress(false);
        // Runs 0.6 s beyond the release, so that a repetition which failed to stop would be
        // recorded and caught by the last assertion.
        _engine.Step(20, Frame);

        Assert.InRange(calls[0] - pressedAt, 0.6f, 0.7f);
        // Three frames make 0.09 s, short of the tenth, and four make 0.12 s, so 0.12 s is the
        // expected gap. Comparing to three decimals absorbs the rounding of float times.
        Assert.All(calls.Zip(calls.Skip(1), (a, b) => b - a), gap => Assert.Equal(4 * Frame, gap, 3));
        Assert.True(calls[^1] <= pressedAt + (34 * Frame) + 0.001f, "no call after the release");
    }

    [Fact]
    public void A_check_still_running_from_an_earlier_press_starts_the_repetition_early()
    {
        var (button, calls) = Held();
        var first = Time.time;
        button.OnPress(true);
        // The press lasts 7 frames, 0.21 s, and the second begins 6 frames later, 0.39 s after the
        // first. The check begun by the first press is then still waiting and finds the button
        // held again, so the first call comes 0.6 to 0.7 s after the first press, only 0.21 to
        // 0.31 s after the second.
        _engine.Step(7, Frame);
        button.OnPress(false);
        _engine.Step(6, Frame);
        var second = Time.time;
        button.OnPress(true);
        _engine.Step(20, Frame);

        Assert.NotEmpty(calls);
        Assert.True(calls[0] < second + 0.5f, $"first call {calls[0] - first} s after the first press");
        Assert.InRange(calls[0] - first, 0.6f, 0.7f);
    }

    [Fact]
    public void The_held_down_callback_set_first_stays()
    {
        var button = new SceneObject("b").AddComponent<Button4Color>();
        Action<SceneObject> a = _ => { };
        button.AddEventNotClick(EType.Press, a);
        button.AddEventNotClick(EType.Press, _ => { });
        button.AddEventNotClick(EType.Click, _ => { });
        // The first Press callback wins: a later one is ignored instead of replacing it or being
        // added to it, and a Click passed to the same method leaves it alone too.
        Assert.Same(a, button.pressDelegate);
    }

    [Fact]
    public void Disabling_turns_off_the_hit_area_and_shows_the_disabled_state()
    {
        var go = new SceneObject("b");
        go.AddComponent<WidgetSprite>();
        var collider = go.AddComponent<BoxCollider>();
        var toolkit = go.AddComponent<WidgetButton>();
        var button = go.AddComponent<Button4Color>();
        button.SetEnable(false);
        Assert.False(collider.Enabled);
        Assert.Equal(WidgetButtonState.Disabled, toolkit.state);
        button.SetEnable(true);
        Assert.True(collider.Enabled);
        Assert.Equal(WidgetButtonState.Normal, toolkit.state);
    }

    [Fact]
    public void A_caption_on_a_button_without_a_label_is_an_error_that_changes_nothing()
    {
        var button = new SceneObject("b").AddComponent<Button4Color>();
        using var log = new LogCapture();
        button.SetButtonLable("OK");
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("There is not a UILable!", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_by_kind_go_to_the_listener_and_the_button()
    {
        var go = new SceneObject("b");
        var toolkit = go.AddComponent<WidgetButton>();
        var button = go.AddComponent<Button4Color>();
        var seen = new List<string>();
        button.AddEvent(EType.Click, _ => seen.Add("click"));
        button.AddEvent(EType.PressDown, _ => seen.Add("down"));
        // Click lands on the object's event listener and PressDown on the WidgetButton. The test
        // invokes both delegates itself, so no input is simulated, and ClearAllEvent must empty
        // both places.
        Widgets.Events.WidgetEventListener.Get(go).onClick!(go);
        toolkit.onPressDown!(go);
        Assert.Equal(["click", "down"], seen);

        button.ClearAllEvent();
        Assert.Null(Widgets.Events.WidgetEventListener.Get(go).onClick);
        Assert.Null(toolkit.onPressDown);
    }

    private (Button4Color Button, List<float> Calls) Held()
    {
        var button = new SceneObject("plus").AddComponent<Button4Color>();
        var calls = new List<float>();
        button.AddEventNotClick(EType.Press, _ => calls.Add(Time.time));
        // One frame passes before the button is handed over, so the component's first frame is
        // behind it when the caller notes the time of the press.
        _engine.Step(1, Frame);
        return (button, calls);
    }
}
