/*
 * Drives the demo window as a whole: it is built for a height of 720, stepped once, then inspected
 * or operated through scripted pointer and text input. Results are read from the demo's own
 * widgets and from the draw calls of its panels.
 */
using System.Numerics;
using Engine.Input;
using Widgets.Sprites;

namespace Widgets.Tests;

/// <summary>The demo window template, built headless: its references resolve and its parts work through the widget camera.</summary>
public sealed class WidgetDemoTests
{
    [Fact]
    public void The_template_resolves_its_atlas_and_font_and_the_list_holds_fifty_clipped_rows()
    {
        using var engine = new TestEngine();
        var demo = WidgetDemo.Build(720);
        engine.Step();

        var background = demo.Window.Transform.Find("Background")!.SceneObject.GetComponent<WidgetSprite>()!;
        Assert.NotNull(background.GetAtlasSprite());
        // The sliced background is the window's first draw: nine quads.
        Assert.Equal(36, background.drawCall!.batch.Vertices.Length);
        Assert.NotNull(demo.Title.trueTypeFont);
        Assert.Equal("麻将 Mahjong 欢迎 Welcome", demo.Title.processedText);
        Assert.Equal(WidgetDemo.RowCount, demo.Rows.Count);
        var listPanel = demo.List.panel!;
        Assert.True(listPanel.drawCalls.All(c => c.batch.Clip is not null));
        // The list's first draw call must come after the window's last one, or the window would
        // cover the rows.
        Assert.True(listPanel.drawCalls[0].renderQueue > demo.Window.GetComponent<WidgetPanel>()!.drawCalls[^1].renderQueue);
        Assert.Equal(-30f, demo.Rows[1].Transform.LocalPosition.Y);
    }

    [Fact]
    public void Typing_into_the_input_and_clicking_ok_greets_by_name()
    {
        using var engine = new TestEngine();
        var input = (Engine.Backends.ScriptedInput)engine.Loop.Backends.Input;
        var demo = WidgetDemo.Build(720);
        engine.Step();

        // Window pixels count down from the top, so this is 155 above the screen's centre. The
        // click must come first to give the input the focus for typing.
        Click(engine, input, new Vector2(640f, 360f - 155f));
        input.Type("Lin");
        engine.Step();
        Click(engine, input, new Vector2(640f - 100f, 360f + 190f));

        Assert.Equal("Lin", demo.Input.value);
        Assert.Equal("你好 Hello, Lin!", demo.Title.processedText);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the widget camera sees them as
    /// separate states. The last step also lets the click take effect before the caller asserts.
    /// </summary>
    private static void Click(TestEngine engine, Engine.Backends.ScriptedInput input, Vector2 windowPixel)
    {
        input.PointerPosition = windowPixel;
        engine.Step();
        input.Press(KeyCode.Mouse0);
        engine.Step();
        input.Release(KeyCode.Mouse0);
        engine.Step();
    }
}
