/*
 * Checks tweens of alpha, position, colour and scale by running them on a WidgetStage texture.
 * Begin attaches a tween to the scene object, the engine then steps frames of a fixed 0.1 s, and
 * the tests read the value back from the widget or its transform.
 */
using System.Numerics;
using Engine.Mathematics;
using Widgets.Sprites;
using Widgets.Tweens;

namespace Widgets.Tests.Tweens;

public sealed class WidgetTweenerTests
{
    [Theory]
    // One-second tweens after whole frames of 0.1 s; the first frame (where the tween starts its clock) already counts.
    [InlineData(TweenStyle.Once, TweenMethod.Linear, 0f, 5, 0.5f)]
    [InlineData(TweenStyle.Once, TweenMethod.Linear, 0.3f, 6, 0.3f)]
    [InlineData(TweenStyle.Once, TweenMethod.Linear, 0f, 30, 1f)]
    [InlineData(TweenStyle.Loop, TweenMethod.Linear, 0f, 13, 0.3f)]
    [InlineData(TweenStyle.PingPong, TweenMethod.Linear, 0f, 13, 0.7f)]
    [InlineData(TweenStyle.Once, TweenMethod.EaseIn, 0f, 5, 0.29289323f)]
    [InlineData(TweenStyle.Once, TweenMethod.EaseOut, 0f, 5, 0.70710677f)]
    [InlineData(TweenStyle.Once, TweenMethod.EaseInOut, 0f, 3, 0.14863468f)]
    public void Tweens_sample_their_eased_factor_by_style_and_delay(TweenStyle style, TweenMethod method, float delay, int frames, float expected)
    {
        using var stage = new WidgetStage();
        var quad = stage.Add<WidgetTexture>("Quad", Vector2.Zero);
        // The fields are set after Begin and before the first frame, so the run uses these values
        // and not those Begin chose.
        var tween = WidgetTweenAlpha.Begin(quad.SceneObject, 1f, 1f);
        (tween.from, tween.to, tween.style, tween.method, tween.delay) = (0f, 1f, style, method, delay);

        stage.Engine.Step(frames, 0.1);

        // After 1.3 s Loop wraps to 0.3 and PingPong runs back to 0.7. EaseOut at 0.5 is sin(π/4),
        // and EaseIn is one minus that.
        Assert.Equal(expected, quad.alpha, 4);
    }

    [Fact]
    public void A_tween_played_once_ends_exactly_at_its_end_disables_itself_and_reports()
    {
        using var stage = new WidgetStage();
        var quad = stage.Add<WidgetTexture>("Quad", Vector2.Zero);
        var finished = 0;
        var tween = WidgetTweenPosition.Begin(quad.SceneObject, 0.25f, new Vector3(100f, 0f, 0f));
        tween.onFinished = () => finished++;

        // The end at 0.25 s falls between frames, so the third frame, at 0.3 s, must clamp to the
        // target. The frames after it must not report again.
        stage.Engine.Step(10, 0.1);

        Assert.Equal(new Vector3(100f, 0f, 0f), quad.Transform.LocalPosition);
        Assert.False(tween.Enabled);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Beginning_a_colour_tween_with_no_duration_sets_the_colour_at_once()
    {
        using var stage = new WidgetStage();
        var quad = stage.Add<WidgetTexture>("Quad", Vector2.Zero);

        var tween = WidgetTweenColor.Begin(quad.SceneObject, 0f, Color.red);

        Assert.Equal(Color.red, quad.color);
        Assert.False(tween.Enabled);
        // The start colour is taken from the widget before the target overwrites it; no frame runs
        // in this test.
        Assert.Equal(Color.white, tween.from);
    }

    [Fact]
    public void A_scale_tween_played_backwards_returns_to_its_start()
    {
        using var stage = new WidgetStage();
        var quad = stage.Add<WidgetTexture>("Quad", Vector2.Zero);
        var tween = WidgetTweenScale.Begin(quad.SceneObject, 1f, new Vector3(2f));
        stage.Engine.Step(20, 0.1);
        Assert.Equal(new Vector3(2f), quad.Transform.LocalScale);

        // Play has to set a tween going again that has already reached its end.
        tween.Play(forward: false);
        stage.Engine.Step(20, 0.1);

        Assert.Equal(Vector3.One, quad.Transform.LocalScale);
        Assert.False(tween.isForward);
    }
}
