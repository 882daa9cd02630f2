/*
 * Checks where a grid puts its children after a step, reading their local positions. The children
 * are plain objects without widgets, so only the cell size, the arrangement and the order decide
 * the result.
 */
using Widgets.Controls;

namespace Widgets.Tests.Controls;

public sealed class WidgetGridTests
{
    [Theory]
    [InlineData(WidgetGridArrangement.Horizontal, 2, new[] { 0f, 0f, 50f, 0f, 0f, -20f, 50f, -20f, 0f, -40f })]
    [InlineData(WidgetGridArrangement.Vertical, 2, new[] { 0f, 0f, 0f, -20f, 50f, 0f, 50f, -20f, 100f, 0f })]
    [InlineData(WidgetGridArrangement.Horizontal, 0, new[] { 0f, 0f, 50f, 0f, 100f, 0f, 150f, 0f, 200f, 0f })]
    public void Children_go_into_cells_along_lines_of_at_most_max_per_line(WidgetGridArrangement arrangement, int maxPerLine, float[] xy)
    {
        using var stage = new WidgetStage();
        var grid = WidgetTools.AddChild(stage.Panel.SceneObject, "Grid").AddComponent<WidgetGrid>();
        (grid.arrangement, grid.maxPerLine, grid.cellWidth, grid.cellHeight) = (arrangement, maxPerLine, 50f, 20f);
        var children = Enumerable.Range(0, 6).Select(i => WidgetTools.AddChild(grid.SceneObject, $"Item{i}")).ToList();
        // An inactive child takes no cell, so six children give five positions without a gap.
        children[2].SetActive(false);

        stage.Step();

        var placed = children.Where(c => c.ActiveSelf).SelectMany(c => new[] { c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y });
        Assert.Equal(xy, placed);
    }

    [Fact]
    public void Sorted_grids_place_by_name_and_a_requested_reposition_happens_next_frame()
    {
        using var stage = new WidgetStage();
        var grid = WidgetTools.AddChild(stage.Panel.SceneObject, "Grid").AddComponent<WidgetGrid>();
        (grid.sorted, grid.cellWidth) = (true, 10f);
        // "b" is made before "a", so creation order would give the opposite result.
        var b = WidgetTools.AddChild(grid.SceneObject, "b");
        var a = WidgetTools.AddChild(grid.SceneObject, "a");
        stage.Step();
        Assert.Equal((0f, 10f), (a.Transform.LocalPosition.X, b.Transform.LocalPosition.X));

        // "0" sorts before the letters and pushes both one cell along; the request flag is cleared
        // once served.
        var c = WidgetTools.AddChild(grid.SceneObject, "0");
        grid.repositionNow = true;
        stage.Step();

        Assert.Equal(new[] { 0f, 10f, 20f }, new[] { c, a, b }.Select(o => o.Transform.LocalPosition.X));
        Assert.False(grid.repositionNow);
    }
}
