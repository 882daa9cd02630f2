/*
 * Builds the demo window in a new 800 by 600 engine, feeds it synthetic mouse and keyboard input,
 * and checks pictures and widget values. Input takes effect as frames run, so the helpers step the
 * engine after a move, press or release. The second test is one chain: the typed name must be in
 * the input before the next click puts it into the title, and the last picture shows typing, click
 * and drag together.
 */
using System.Numerics;
using Testing;

namespace Desktop.Tests.Window;

/// <summary>The widget toolkit's demo window in the real window, driven through raylib's input.</summary>
[Collection(WindowTests.Name)]
public sealed class WidgetDemoTests
{
    private const int Width = 800;
    private const int Height = 600;

    [Fact]
    public void The_demo_window_matches_its_reference_picture()
    {
        using var engine = new WindowedEngine(Width, Height);
        WidgetDemo.Build(Height);
        engine.Step(2);

        ReferenceImage.AssertMatches(engine.StepAndCapture(), "widget-demo.png");
    }

    [Fact]
    public void Clicks_typing_and_a_drag_through_the_real_input_change_the_window()
    {
        using var engine = new WindowedEngine(Width, Height);
        var demo = WidgetDemo.Build(Height);
        engine.Step(2);

        Click(engine, new Vector2(0f, 155f));
        SyntheticKeyboard.Type("Lin Mei");
        engine.Step(2);
        Assert.Equal("Lin Mei", demo.Input.value);

        Click(engine, new Vector2(-100f, -190f));
        Assert.Equal("你好 Hello, Lin Mei!", demo.Title.processedText);

        // Drag the list up by 150 pixels.
        var start = demo.List.Transform.LocalPosition.Y;
        // The press falls at y -60; 10 units up and then 140 more end at y 90, which gives the 150
        // asserted below.
        MoveTo(engine, new Vector2(0f, -60f));
        SyntheticMouse.Press();
        engine.Step();
        MoveTo(engine, new Vector2(0f, -50f));
        MoveTo(engine, new Vector2(0f, 90f));
        SyntheticMouse.Release();
        engine.Step(2);
        Assert.Equal(start + 150f, demo.List.Transform.LocalPosition.Y);

        ReferenceImage.AssertMatches(engine.StepAndCapture(), "widget-demo-used.png");
    }

    /// <summary>Moves to a point given in widget units from the window's centre (y up) and runs a frame.</summary>
    private static void MoveTo(WindowedEngine engine, Vector2 point)
    {
        // Turns y up from the centre into y down from the top: (0, 155) becomes pixel (400, 300 -
        // 155), that is (400, 145).
        SyntheticMouse.MoveTo((int)((Width / 2) + point.X), (int)((Height / 2) - point.Y));
        engine.Step();
    }

    private static void Click(WindowedEngine engine, Vector2 point)
    {
        MoveTo(engine, point);
        SyntheticMouse.Press();
        engine.Step();
        SyntheticMouse.Release();
        engine.Step();
    }
}
