/*
 * Checks which object the widget camera picks under the pointer and which notifications it sends,
 * in what order. Most tests attach an EventLog to the targets, play pointer or key input through
 * the stage and compare the whole list of lines, so an extra or misplaced notification fails them
 * too. The depth tests call Raycast directly with screen points, which is why they add the screen
 * centre to stage positions. Hover follows the pointer, while selection stays with the object last
 * clicked.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Input;
using Engine.Physics;
using Widgets.Events;
using Widgets.Sprites;

namespace Widgets.Tests.Events;

public sealed class WidgetCameraTests
{
    [Fact]
    public void A_click_sends_hover_press_select_release_and_click_to_the_object_hit()
    {
        using var stage = new WidgetStage();
        var lines = new List<string>();
        var target = stage.Add<WidgetTexture>("Target", new Vector2(100f, 0f), hitArea: true);
        EventLog.On(target, lines);
        stage.Step();

        stage.Click(new Vector2(110f, 5f));
        stage.MoveTo(new Vector2(-300f, 0f));

        Assert.Equal(["hover Target", "press Target", "select Target", "release Target", "click Target", "unhover Target"], lines);
        Assert.Null(WidgetCamera.hoveredObject);
        // Leaving the object ends the hover but keeps the selection.
        Assert.Same(target.SceneObject, WidgetCamera.selectedObject);
    }

    [Fact]
    public void The_front_widget_takes_the_hit_by_panel_then_widget_depth_and_clipping_hides_hit_areas()
    {
        using var stage = new WidgetStage();
        var back = stage.Add<WidgetTexture>("Back", Vector2.Zero, depth: 5, hitArea: true);
        var front = stage.Add<WidgetTexture>("Front", Vector2.Zero, depth: 6, hitArea: true);
        var upper = WidgetTools.AddChild(stage.Camera.SceneObject, "Upper").AddComponent<WidgetPanel>();
        // The panel's depth is compared first, so a widget at depth -10 in this panel is in front
        // of those at 5 and 6 in the panel below.
        upper.depth = 1;
        upper.clipping = true;
        // The region is centred on x -100 and 100 wide, so it runs from -150 to -50. The widget
        // spans -200 to 200: the point at -120 hits it, while the one at 20 is on the widget but
        // clipped away and falls through to the panel below.
        upper.baseClipRegion = new Vector4(-100f, 0f, 100f, 100f);
        var clipped = stage.Add<WidgetTexture>("Clipped", Vector2.Zero, width: 400, depth: -10, parent: upper.SceneObject, hitArea: true);
        stage.Step();

        Assert.True(WidgetCamera.Raycast(WidgetStage.ScreenCentre + new Vector2(-120f, 0f), out var inside));
        Assert.Same(clipped.SceneObject, inside.sceneObject);
        Assert.True(WidgetCamera.Raycast(WidgetStage.ScreenCentre + new Vector2(20f, 0f), out var outside));
        Assert.Same(front.SceneObject, outside.sceneObject);

        // The new depth counts in the next raycast, with no step between.
        front.depth = 4;
        Assert.True(WidgetCamera.Raycast(WidgetStage.ScreenCentre + new Vector2(20f, 0f), out var swapped));
        Assert.Same(back.SceneObject, swapped.sceneObject);
        // At x 300 the pointer is past the clipped widget's edge at 200 as well.
        Assert.False(WidgetCamera.Raycast(WidgetStage.ScreenCentre + new Vector2(300f, 0f), out _));
    }

    [Fact]
    public void An_object_without_a_widget_of_its_own_is_as_deep_as_its_front_widget()
    {
        using var stage = new WidgetStage();
        var row = WidgetTools.AddChild(stage.Panel.SceneObject, "Row");
        var box = row.AddComponent<BoxCollider>();
        box.size = new Vector3(100f, 40f, 1f);
        // The row has a collider but no widget, so it ranks by this child's depth of 3: in front
        // of "Under" at 2, behind it at 4.
        stage.Add<WidgetTexture>("RowBackground", Vector2.Zero, depth: 3, parent: row);
        var under = stage.Add<WidgetTexture>("Under", Vector2.Zero, depth: 2, hitArea: true);
        stage.Step();

        Assert.True(WidgetCamera.Raycast(WidgetStage.ScreenCentre, out var hit));
        Assert.Same(row, hit.sceneObject);
        under.depth = 4;
        Assert.True(WidgetCamera.Raycast(WidgetStage.ScreenCentre, out hit));
        Assert.Same(under.SceneObject, hit.sceneObject);
    }

    [Fact]
    public void Two_quick_clicks_are_a_double_click_and_a_slow_second_one_is_not()
    {
        using var stage = new WidgetStage();
        var lines = new List<string>();
        EventLog.On(stage.Add<WidgetTexture>("Target", Vector2.Zero, hitArea: true), lines);
        stage.Step();

        stage.Click(Vector2.Zero);
        // This second click follows at once and makes the double click; the third comes after 30
        // steps and counts as a single one.
        stage.Press();
        stage.Release();
        stage.Step(30);
        stage.Press();
        stage.Release();

        Assert.Equal(1, lines.Count(l => l == "double-click Target"));
        // The click that completes a double click is still reported as a click too.
        Assert.Equal(3, lines.Count(l => l == "click Target"));
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_drags_and_drops_without_a_click()
    {
        using var stage = new WidgetStage();
        var lines = new List<string>();
        EventLog.On(stage.Add<WidgetTexture>("Source", Vector2.Zero, hitArea: true), lines);
        EventLog.On(stage.Add<WidgetTexture>("Target", new Vector2(200f, 0f), hitArea: true), lines);
        stage.Step();

        stage.MoveTo(Vector2.Zero);
        stage.Press();
        // Two units are below the drag threshold, so nothing is sent for this move.
        stage.MoveTo(new Vector2(2f, 0f));
        stage.MoveTo(new Vector2(20f, 0f));
        stage.MoveTo(new Vector2(200f, 0f));
        stage.Release();

        // The first drag delta is 18, from the last position at 2 and not from the press at 0.
        // Hover stays on the source for the whole drag and moves to the target only after the drag
        // has ended; the drop comes between release and drag-end, and no click is sent.
        Assert.Equal(["hover Source", "press Source", "select Source", "drag-start Source", "drag 18,0 Source", "drag 180,0 Source", "release Source", "drop Source Target", "drag-end Source", "unhover Source", "hover Target"], lines);
    }

    [Fact]
    public void The_focused_object_gets_typed_text_keys_and_submit_and_the_hovered_one_the_wheel()
    {
        using var stage = new WidgetStage();
        var lines = new List<string>();
        var focused = stage.Add<WidgetTexture>("Focused", Vector2.Zero, hitArea: true);
        EventLog.On(focused, lines);
        EventLog.On(stage.Add<WidgetTexture>("Other", new Vector2(200f, 0f), hitArea: true), lines);
        stage.Step();
        stage.Click(Vector2.Zero);
        // Moving off parts hover from focus: the wheel should now go to "Other" and the keys to
        // "Focused".
        stage.MoveTo(new Vector2(200f, 0f));
        // Drops the lines of the click and the move, so only the input below is compared.
        lines.Clear();

        stage.Input.Type("ab");
        stage.Input.ScrollDelta = new Vector2(0f, 1f);
        stage.Step();
        // Reset before the key tap, whose frames would otherwise report the wheel again.
        stage.Input.ScrollDelta = Vector2.Zero;
        stage.Tap(KeyCode.Return);

        Assert.Equal(["scroll 1 Other", "input ab Focused", "key Return Focused", "submit Focused"], lines);
    }

    [Fact]
    public void The_engine_event_system_sees_the_front_widget_so_objects_behind_it_get_no_pointer()
    {
        using var stage = new WidgetStage();
        // The engine's own event system runs beside the widget camera here, and PointerLog records
        // what it delivers.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var target = stage.Add<WidgetTexture>("Target", Vector2.Zero, hitArea: true);
        var lines = new List<string>();
        PointerLog.On(target.SceneObject, lines);
        stage.Step();

        stage.Click(Vector2.Zero);

        Assert.Equal(["enter Target", "down Target", "up Target", "click Target"], lines);
    }

    [Fact]
    public void The_listener_calls_the_one_callback_set_for_each_notification()
    {
        using var stage = new WidgetStage();
        var target = stage.Add<WidgetTexture>("Target", Vector2.Zero, hitArea: true);
        var calls = new List<string>();
        var listener = WidgetEventListener.Get(target.SceneObject);
        // Asking again gives the listener already on the object, so callbacks set through either
        // reference end up in one place.
        Assert.Same(listener, WidgetEventListener.Get(target.SceneObject));
        listener.onClick = _ => calls.Add("first");
        // Assigning replaces the earlier callback, so "first" never appears in the calls.
        listener.onClick = o => calls.Add("click " + o.Name);
        listener.onPress = (_, pressed) => calls.Add(pressed ? "down" : "up");
        stage.Step();

        stage.Click(Vector2.Zero);
        // After clearing, the second click adds nothing to the list.
        listener.Clear();
        stage.Click(Vector2.Zero);

        Assert.Equal(["down", "up", "click Target"], calls);
    }
}
