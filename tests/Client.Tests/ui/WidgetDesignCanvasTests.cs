/*
 * Builds a widget root with a design canvas below it, places an image at design position (100, 50)
 * and checks where it lands in window pixels. The expected point is the window's centre plus the
 * offset times the scale.
 */
using System.Numerics;
using Engine.Backends;
using Engine.CanvasUI;
using Engine.Core;
using Mirel;
using Widgets;

namespace Client.Tests.Ui;

/// <summary>An overlay canvas inside a window under the widget root, laid out in the root's design pixels.</summary>
public sealed class WidgetDesignCanvasTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The scale is width / 1280: at 960 x 720 it is 0.75, so x = 480 + 100 * 0.75 = 555 and y =
    /// 360 + 50 * 0.75 = 397.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640f + 100f, 360f + 50f)]
    [InlineData(1600, 900, 800f + 125f, 450f + 62.5f)] // 1.25 pixels per design pixel
    [InlineData(960, 720, 480f + 75f, 360f + 37.5f)] // narrower than 16:9: the design width fits, 0.75
    public void An_item_at_a_design_position_shows_where_a_widget_there_shows(int width, int height, float x, float y)
    {
        var window = (HeadlessWindow)_engine.Loop.Backends.Window;
        (window.Width, window.Height) = (width, height);
        var root = new SceneObject("UI Root");
        root.AddComponent<WidgetRoot>().fitWidth = true;
        var panel = new SceneObject("Result");
        panel.Transform.SetParent(root.Transform, false);
        var canvas = new SceneObject("Deltas").AddComponent<Canvas>();
        canvas.Transform.SetParent(panel.Transform, false);
        canvas.SceneObject.AddComponent<WidgetDesignCanvas>();
        var item = new SceneObject("Delta0").AddComponent<Image>();
        item.Transform.SetParent(canvas.Transform, false);
        item.rectTransform.anchoredPosition = new Vector2(100f, 50f);

        _engine.Step(2);

        var centre = item.Transform.Position;
        // Rounding to two decimals keeps float error out of the exact comparison.
        Assert.Equal((x, y), (MathF.Round(centre.X, 2), MathF.Round(centre.Y, 2)));
    }
}
