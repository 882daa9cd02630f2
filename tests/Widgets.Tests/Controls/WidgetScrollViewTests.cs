/*
 * Scrolls a clipped list by drag, by wheel and by direct calls, and checks how far its panel has
 * moved. The view moves the panel itself and shifts the clip region by the opposite amount, so the
 * window stays in place on screen while the rows pass under it. The List helper builds the panel,
 * the view, a grid and the rows, each row passing its drags on to the view; a step must follow
 * before the rows are in their places.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Widgets.Controls;
using Widgets.Sprites;

namespace Widgets.Tests.Controls;

public sealed class WidgetScrollViewTests
{
    [Fact]
    public void Dragging_a_row_scrolls_the_list_under_a_fixed_window_and_stops_at_its_ends()
    {
        using var stage = new WidgetStage();
        var (view, rows) = List(stage, 20);
        stage.Step(2);
        Assert.Equal(0f, view.Transform.LocalPosition.Y);

        // Dragging up: the move that passes the 4-pixel threshold counts, so 105 in all, showing rows further down.
        stage.MoveTo(new Vector2(0f, 80f));
        stage.Press();
        stage.MoveTo(new Vector2(0f, 85f));
        stage.MoveTo(new Vector2(0f, 185f));
        stage.Release();

        Assert.Equal(105f, view.Transform.LocalPosition.Y);
        Assert.Equal(new Vector2(0f, -105f), view.panel!.clipOffset);
        // Row 8 starts at 85 - 8 × 30 = -155 and is now at -50, inside the window; row 0 went from
        // 85 to 190, above its top at 100.
        Assert.True(view.panel.IsVisible(rows[8].Transform.Position));
        Assert.False(view.panel.IsVisible(rows[0].Transform.Position));

        // Far past the end: the last row stops at the bottom of the window (20 rows of 30 in a window of 200).
        stage.MoveTo(new Vector2(0f, 0f));
        stage.Press();
        stage.MoveTo(new Vector2(0f, 10f));
        stage.MoveTo(new Vector2(0f, 2000f));
        stage.Release();
        // The rows are 600 tall and the window 200, so 400 is the furthest the list can go.
        Assert.Equal(400f, view.Transform.LocalPosition.Y);

        stage.Input.ScrollDelta = new Vector2(0f, 1f);
        stage.MoveTo(Vector2.Zero);
        // Cleared so that later frames do not scroll again; one unit of wheel took 40 off the 400.
        stage.Input.ScrollDelta = Vector2.Zero;
        Assert.Equal(360f, view.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_list_shorter_than_the_window_stays_at_its_top()
    {
        using var stage = new WidgetStage();
        var (view, _) = List(stage, 3);
        stage.Step();

        // Three rows take 90 of the 200 units, so there is nothing to scroll and the restriction
        // undoes the whole move.
        view.MoveRelative(new Vector2(0f, -50f));
        view.RestrictWithinBounds();

        Assert.Equal(0f, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, view.panel!.clipOffset.Y, 3);
    }

    /// <summary>A window 200 units tall (from y 100 down to -100) over rows 30 apart from its top.</summary>
    private static (WidgetScrollView View, List<SceneObject> Rows) List(WidgetStage stage, int count)
    {
        var panel = WidgetTools.AddChild(stage.Panel.SceneObject, "List").AddComponent<WidgetPanel>();
        panel.depth = 1;
        panel.clipping = true;
        panel.baseClipRegion = new Vector4(0f, 0f, 300f, 200f);
        var view = panel.SceneObject.AddComponent<WidgetScrollView>();
        var grid = WidgetTools.AddChild(panel.SceneObject, "Grid").AddComponent<WidgetGrid>();
        // Rows are placed by their centres: 85 plus half a row of 30 puts the first one's top edge
        // at 100, the top of the window.
        grid.Transform.LocalPosition = new Vector3(0f, 85f, 0f);
        (grid.arrangement, grid.maxPerLine, grid.cellHeight) = (WidgetGridArrangement.Vertical, 0, 30f);
        var rows = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var row = stage.Add<WidgetTexture>($"Row{i}", Vector2.Zero, width: 300, height: 30, parent: grid.SceneObject, hitArea: true);
            row.SceneObject.AddComponent<WidgetDragScrollView>();
            rows.Add(row.SceneObject);
        }
        // Without a collider the pointer could not hit a row, and no drag would start.
        Assert.NotNull(rows[0].GetComponent<BoxCollider>());
        return (view, rows);
    }
}
