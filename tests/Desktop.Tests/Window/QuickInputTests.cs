using System.Numerics;
using Raylib_cs;
using Testing;

namespace Desktop.Tests.Window;

/// <summary>
/// Input that comes faster than frames, through the X server as a real mouse and keyboard give
/// it: a click whose press and release arrive between two frames, and runs of key taps before
/// one frame. Each press, release and key must be seen once.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class QuickInputTests
{
    private const int Width = 800;
    private const int Height = 600;

    [Fact]
    public void A_click_and_key_taps_inside_one_frame_each_count()
    {
        using var engine = new WindowedEngine(Width, Height);
        var demo = WidgetDemo.Build(Height);
        var submitted = 0;
        demo.Input.onSubmit.Add(() => submitted++);
        engine.Step(2);
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("no DISPLAY");
        using var pointer = new XTestPointer(display);

        QuickClick(engine, pointer, new Vector2(0f, 155f));
        SyntheticKeyboard.Type("Lin Mei Hua");
        engine.Step(2);
        SyntheticKeyboard.Tap("BackSpace", 4);
        engine.Step(10);
        Assert.Equal("Lin Mei", demo.Input.value);

        SyntheticKeyboard.Tap("Return", 1);
        engine.Step(3);
        Assert.Equal(1, submitted);

        QuickClick(engine, pointer, new Vector2(-100f, -190f));
        Assert.Equal("你好 Hello, Lin Mei!", demo.Title.processedText);
    }

    /// <summary>Press and release at a point in widget units from the window's centre (y up), both before the next frame.</summary>
    private static void QuickClick(WindowedEngine engine, XTestPointer pointer, Vector2 point)
    {
        var window = Raylib.GetWindowPosition();
        pointer.MoveTo((int)window.X + (int)((Width / 2) + point.X), (int)window.Y + (int)((Height / 2) - point.Y));
        engine.Step(2);
        pointer.Press();
        pointer.Release();
        engine.Step(3);
    }
}
