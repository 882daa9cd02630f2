/*
 * Compares the rendered tile table with a stored picture, and checks that a synthetic click on one
 * tile raises its pointer events in order.
 */
using Engine.Platform;
using Testing;

namespace Desktop.Tests.Window;

/// <summary>The mahjong table of 136 lit, textured tiles in the real window.</summary>
[Collection(WindowTests.Name)]
public sealed class TileTableTests
{
    [Fact]
    public void The_lit_tile_table_matches_its_reference_picture()
    {
        using var engine = new WindowedEngine(640, 400);
        TileTable.Build();
        engine.Step(2);

        var frame = engine.StepAndCapture();

        // At the default share of 0.005, up to 1280 of the 256000 pixels may differ beyond the
        // channel tolerance.
        ReferenceImage.AssertMatches(frame, "tile-table.png");
        Assert.Equal((TileTable.Count + 1, 1), engine.Renderer.GpuCopies);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    [InlineData(135)]
    public void A_click_on_a_tile_through_raylib_input_reaches_its_handler_and_no_other(int index)
    {
        using var engine = new WindowedEngine(640, 400);
        var table = TileTable.Build();
        var log = new List<string>();
        foreach (var tile in table.Tiles)
        {
            PointerLog.On(tile, log);
        }
        var target = table.Tiles[index];
        // The middle of the tile's top face, in window pixels from the top left.
        var point = table.Camera.WorldToScreenPoint(target.Transform.Position + new System.Numerics.Vector3(0f, TileTable.TileSize.Y / 2f, 0f));
        // The screen point counts y from the bottom but the mouse from the top, so in this
        // 400-pixel window a y of 100 becomes 299.
        var (x, y) = ((int)point.X, Screen.height - 1 - (int)point.Y);
        engine.Step();

        SyntheticMouse.MoveTo(x, y);
        engine.Step();
        SyntheticMouse.Press();
        engine.Step();
        SyntheticMouse.Release();
        engine.Step();

        // The tiles share one log, so an event on another tile, or a repeated one, breaks the
        // exact match too.
        Assert.Equal([$"enter {target.Name}", $"down {target.Name}", $"up {target.Name}", $"click {target.Name}"], log);
    }
}
