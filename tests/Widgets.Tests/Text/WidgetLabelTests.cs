/*
 * Checks how label text is measured, wrapped, sized and turned into draw data. The layout tests
 * put a label on a WidgetStage, set its properties and read the layout or size without running a
 * frame. The two drawing tests step one frame first, because they read the batch which that frame
 * fills. Expected numbers come from the font metrics, or from lines that are as tall as the font
 * size.
 */
using System.Numerics;
using Engine.Mathematics;
using Widgets.Text;

namespace Widgets.Tests.Text;

public sealed class WidgetLabelTests
{
    [Fact]
    public void The_system_face_has_Chinese_glyphs_and_proportional_Latin_advances()
    {
        var metrics = Assert.IsType<TrueTypeMetrics>(WidgetFonts.DefaultMetrics);

        Assert.True(metrics.HasGlyph('中'));
        Assert.True(metrics.HasGlyph('W'));
        // A private-use code point that the face lacks, so HasGlyph is shown to answer no as well
        // as yes.
        Assert.False(metrics.HasGlyph(0x10FFFD));
        Assert.True(metrics.Advance('i', 20f) < metrics.Advance('W', 20f));
        Assert.Equal(metrics.Advance('中', 20f), metrics.Advance('文', 20f));
        Assert.InRange(metrics.Advance('中', 20f), 15f, 20f);
        Assert.Equal(2f * metrics.Advance('中', 10f), metrics.Advance('中', 20f), 3);
    }

    [Fact]
    public void Chinese_text_wraps_by_character_at_the_label_width()
    {
        using var stage = new WidgetStage();
        var label = stage.Add<WidgetLabel>("Label", Vector2.Zero, width: 100, height: 200);
        label.fontSize = 20;
        label.overflowMethod = LabelOverflow.ClampContent;
        label.text = "麻将游戏欢迎你来玩";
        var advance = WidgetFonts.DefaultMetrics.Advance('麻', 20f);
        // The advance at size 20 lies between 15 and 20, so 5 or 6 characters fit in 100 units and
        // the 9 characters take two lines. The height of 200 leaves clamping nothing to drop.
        var perLine = (int)(100f / advance);

        var layout = label.layout;

        Assert.Equal((int)Math.Ceiling(9.0 / perLine), layout.LineCount);
        Assert.All(layout.Characters, c => Assert.Equal(c.Index / perLine, c.Line));
    }

    [Fact]
    public void Shrinking_lowers_the_size_until_the_wrapped_text_fits()
    {
        using var stage = new WidgetStage();
        var label = stage.Add<WidgetLabel>("Label", Vector2.Zero, width: 120, height: 40);
        label.fontSize = 40;
        label.text = "The quick brown fox jumps over the lazy dog";

        var size = label.finalFontSize;

        Assert.InRange(size, 1f, 39f);
        Assert.True(label.printedSize.Y <= 40f && label.printedSize.X <= 120f);
        // Starting one size above the result must shrink back to the same value, so the answer
        // does not depend on where the search begins.
        label.fontSize = (int)size + 1;
        Assert.Equal(size, label.finalFontSize);
        // One size larger overflows the height of 40, which proves the label shrank no further
        // than it had to.
        Assert.True(TextLayout.Build(label.text, [], label.metrics, size + 1, 120f).Height > 40f);
    }

    [Theory]
    [InlineData(LabelOverflow.ClampContent, 100, 50)]
    [InlineData(LabelOverflow.ResizeHeight, 100, 80)]
    public void Clamping_drops_the_lines_below_and_resizing_the_height_grows_to_them(LabelOverflow overflow, int width, int height)
    {
        using var stage = new WidgetStage();
        var label = stage.Add<WidgetLabel>("Label", Vector2.Zero, width: 100, height: 50);
        label.trueTypeFont = null;
        label.fontSize = 20;
        label.overflowMethod = overflow;
        // Four lines of 20 units need a height of 80. A height of 50 holds two whole lines, since
        // a third would end at 60.
        label.text = "one\ntwo\nthree\nfour";

        var layout = label.layout;

        Assert.Equal((width, height), (label.width, label.height));
        Assert.Equal(overflow == LabelOverflow.ClampContent ? 2 : 4, layout.LineCount);
    }

    [Fact]
    public void Resizing_freely_fits_the_rectangle_to_the_unwrapped_text()
    {
        using var stage = new WidgetStage();
        var label = stage.Add<WidgetLabel>("Label", Vector2.Zero, width: 10, height: 10);
        label.fontSize = 20;
        label.overflowMethod = LabelOverflow.ResizeFreely;
        label.text = "Hello 世界";

        var width = label.layout.Width;

        // The width is rounded up to whole units so that the rectangle is not narrower than its
        // text; the starting width of 10 must not cause a wrap.
        Assert.Equal((int)MathF.Ceiling(width), label.width);
        Assert.Equal(20, label.height);
        Assert.Equal(1, label.layout.LineCount);
    }

    [Fact]
    public void Glyphs_go_into_a_font_draw_call_aligned_and_coloured_by_markup()
    {
        using var stage = new WidgetStage();
        var label = stage.Add<WidgetLabel>("Label", Vector2.Zero, width: 200, height: 20);
        label.fontSize = 20;
        label.alignment = TextAlignment.Right;
        label.color = new Color(1f, 1f, 1f, 0.5f);
        label.text = "a [ff0000]b";

        stage.Step();

        var call = label.drawCall!;
        Assert.True(call.drawsGlyphs);
        Assert.Null(call.batch.Font);
        var glyphs = call.batch.Glyphs.ToArray();
        // Neither the space nor the markup tag yields a glyph.
        Assert.Equal(['a', 'b'], glyphs.Select(g => g.Codepoint));
        // The tag sets red, green and blue, while the alpha of 0.5 still comes from the label.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), glyphs[1].Color);
        Assert.Equal(20f, glyphs[0].Size);
        // Right-aligned: the last glyph ends at the right edge (x 100 around the centred pivot); the line top is the top (y 10).
        var metrics = label.metrics;
        var endOfB = glyphs[1].Origin.X + (metrics.Advance('b', 20f) * glyphs[1].Right.X);
        Assert.Equal(stage.Panel.Transform.TransformPoint(new Vector3(100f, 10f, 0f)).X, endOfB, 1);
        Assert.Equal(stage.Panel.Transform.TransformPoint(new Vector3(0f, 10f, 0f)).Y, glyphs[0].Origin.Y, 4);
        Assert.Equal("a b", label.processedText);
    }

    [Fact]
    public void A_bitmap_font_draws_its_glyphs_as_atlas_quads_scaled_to_the_size()
    {
        using var stage = new WidgetStage();
        var font = Engine.Core.SceneObject.CreateTemplate("Digits").AddComponent<WidgetBitmapFont>();
        font.atlas = WidgetStage.Atlas();
        font.size = 8;
        font.glyphCodes = ['1'];
        font.glyphRects = [new Vector4(0f, 32f, 8f, 8f)];
        // The third component acts as the advance: 6 at font size 8 doubles to 12 at size 16, so
        // two digits are 24 wide.
        font.glyphOffsets = [new Vector4(0f, 0f, 6f, 0f)];
        var label = stage.Add<WidgetLabel>("Label", Vector2.Zero, width: 100, height: 16);
        label.pivot = new Vector2(0f, 1f);
        label.bitmapFont = font;
        label.fontSize = 16;
        label.overflowMethod = LabelOverflow.ResizeFreely;
        label.text = "11";

        stage.Step();

        var call = label.drawCall!;
        Assert.False(call.drawsGlyphs);
        Assert.Same(font.atlas.texture, call.batch.Texture);
        Assert.Equal(8, call.batch.Vertices.Length);
        Assert.Equal((24, 16), (label.width, label.height));
        // Vertex 4 is the bottom-left corner of the second quad: one advance of 12 to the right of
        // the top-left pivot and 16 below it.
        var second = call.batch.Vertices[4].Position;
        Assert.Equal(stage.Panel.Transform.TransformPoint(new Vector3(12f, -16f, 0f)), second);
    }
}
