/*
 * Checks the estimate of an effect's running time and the components that play effects: timeline,
 * curve, particles and trail. The estimates come from the components' settings alone, so those
 * tests step no frames. The playing tests advance in frames of 0.1 s, and some then disable and
 * enable the effect, as a pool does on reuse, to see that it begins afresh. FxReplayHelp does this
 * for the curve and the trail, while the timeline restarts by itself.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Mirel.SceneFx;

namespace Client.Tests.SceneFx;

public sealed class EffectTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Particles_running_past_two_seconds_are_estimated_at_two()
    {
        var fx = new SceneObject("Win");
        var part = new SceneObject("sparks");
        part.Transform.SetParent(fx.Transform);
        // An inactive part still counts towards the estimate: its 0.2 + 1 + 1.5 = 2.7 s is cut to
        // 2.
        part.SetActive(false);
        var particles = part.AddComponent<FxParticles>();
        (particles.duration, particles.startLifetime, particles.startDelay) = (1f, 1.5f, 0.2f);
        Assert.Equal(2f, UEffectConfig.CalculateEffectLifeTime(fx));
    }

    [Fact]
    public void A_single_clip_is_estimated_at_its_length()
    {
        var fx = new SceneObject("Kong");
        fx.AddComponent<FxLegacyAnimation>().clip = new AnimationClip { length = 0.8f };
        var config = fx.AddComponent<UEffectConfig>();
        config.CalculateLifeTime();
        Assert.Equal(0.8f, config.lifeTime);
    }

    [Theory]
    [InlineData(0.5f, 0f, false, 0.5f)] // one turn of the slower axis: 1 / 2
    [InlineData(0.25f, 4f, false, 4f)]
    [InlineData(0f, 0f, true, 0.5f)] // a repeating scroll adds nothing
    public void Curves_sprites_and_scrolls_count_their_own_running_times(float scrollX, float spriteDuration, bool repeat, float expected)
    {
        var fx = new SceneObject("Fx");
        var scroll = fx.AddComponent<FxTextureScroll>();
        // The test's scrollX is the time of one turn in seconds, so the speed is its inverse: 0.5
        // gives speed 2. Zero is kept apart to avoid dividing by it and means no scrolling.
        scroll.scrollSpeed = new Vector2(scrollX == 0f ? 0f : 1f / scrollX, 0f);
        scroll.repeat = repeat;
        // The curve ends at 0.1 + 0.4 = 0.5 s in each case, which is what remains when the scroll
        // and the sprite add nothing.
        var curve = fx.AddComponent<FxCurveAnimation>();
        (curve.delay, curve.duration) = (0.1f, 0.4f);
        var sprite = fx.AddComponent<FxSpriteAnimation>();
        (sprite.delay, sprite.duration) = (0f, spriteDuration);
        // The longest part decides, up to the limit of two seconds: a sprite of 4 s is expected as
        // 2.
        Assert.Equal(Math.Min(2f, expected), UEffectConfig.CalculateEffectLifeTime(fx), 5);
    }

    [Fact]
    public void An_active_endless_emitter_makes_the_effect_last_for_ever()
    {
        var fx = new SceneObject("Smoke");
        fx.AddComponent<FxLegacyEmitter>();
        using var log = new LogCapture();
        // An endless emitter is exempt from the two-second limit. Callers get float.MaxValue and
        // must not use it as an ordinary delay; the warning names the effect concerned.
        Assert.Equal(float.MaxValue, UEffectConfig.CalculateEffectLifeTime(fx));
        Assert.Contains(log.Messages(Engine.Diagnostics.LogType.Warning), m => m.Contains("CalculateEffectLifeTime MaxLifeTime! Smoke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The life counts from the end of the wait, so the part is shown from 0.5 to 0.5 + 1 = 1.5 s,
    /// and both end points are already hidden.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    [InlineData(1.4f, true)]
    [InlineData(1.5f, false)]
    public void A_part_is_shown_strictly_between_its_wait_and_its_end(float time, bool shown) =>
        Assert.Equal(shown, new FxActiveObj_Item { waitTime = 0.5f, lifeTime = 1f }.IsShownAt(time));

    [Fact]
    public void Re_enabling_a_timeline_starts_it_again_from_zero()
    {
        var fx = new SceneObject("Fx");
        var part = new SceneObject("part");
        part.Transform.SetParent(fx.Transform);
        var timeline = fx.AddComponent<FxActiveObjs>();
        // The part is visible between 0.25 and 0.75 s. The three checks fall at about 0.1, 0.4 and
        // 0.9 s: before, inside and after that span.
        timeline.items = [new FxActiveObj_Item { obj = part, waitTime = 0.25f, lifeTime = 0.5f }];
        _engine.Step(1, 0.1);
        Assert.False(part.ActiveSelf);
        _engine.Step(3, 0.1);
        Assert.True(part.ActiveSelf);
        _engine.Step(5, 0.1);
        Assert.False(part.ActiveSelf);

        // The clock had run past the end, so the part could not show again without a reset. Three
        // frames after the restart it stands at about 0.3 s, inside the span again.
        timeline.Enabled = false;
        timeline.Enabled = true;
        Assert.Equal(0f, timeline.totalTime);
        _engine.Step(3, 0.1);
        Assert.True(part.ActiveSelf);
    }

    [Fact]
    public void A_pooled_effect_plays_from_its_start_when_re_enabled()
    {
        var fx = new SceneObject("Win");
        var curve = fx.AddComponent<FxCurveAnimation>();
        curve.toScale = new Vector3(2f);
        // Added after the curve, because the assertions right below expect the helper to have
        // collected it and set its replay flag at once, with no frame between.
        var help = fx.AddComponent<FxReplayHelp>();
        Assert.True(curve.replay);
        Assert.Single(help.ncEffects);
        _engine.Step(30, 0.1);
        Assert.Equal(1f, curve.progress);

        fx.SetActive(false);
        fx.SetActive(true);
        // Progress and scale are back at their start before any frame runs, so a reused effect
        // does not flash its final, doubled size.
        Assert.Equal(0f, curve.progress);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);
    }

    [Fact]
    public void Particles_are_sent_out_during_their_duration_and_die_after_their_lifetime()
    {
        var fx = new SceneObject("Burst");
        var particles = fx.AddComponent<FxParticles>();
        particles.particle = SceneObject.CreateTemplate("spark");
        (particles.duration, particles.startLifetime, particles.rate) = (0.5f, 0.3f, 10f);
        _engine.Step(5, 0.1);
        // At 10 a second for 0.5 s at most five particles are sent out, and the earliest may
        // already have died after 0.3 s, hence a range.
        Assert.InRange(particles.liveCount, 1, 5);
        // Another second takes the effect well past 0.5 + 0.3 = 0.8 s, when the last particle must
        // be gone.
        _engine.Step(10, 0.1);
        Assert.Equal(0, particles.liveCount);
    }

    [Fact]
    public void A_trail_keeps_its_recent_path_and_a_replayed_effect_starts_without_the_old_one()
    {
        var fx = new SceneObject("Win");
        var comet = new SceneObject("comet");
        comet.Transform.SetParent(fx.Transform);
        var trail = comet.AddComponent<FxTrail>();
        trail.time = 0.25f;
        // The test never adds a LineRenderer: adding the trail brings it along, and the trail
        // writes its points there.
        var line = comet.GetComponent<LineRenderer>()!;
        fx.AddComponent<FxReplayHelp>();
        for (var i = 0; i < 6; i++)
        {
            comet.Transform.Position = new Vector3(i, 0f, 0f);
            _engine.Step(1, 0.1);
        }
        // Points younger than a quarter second: the last three places.
        Assert.Equal([new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(5f, 0f, 0f)], line.PositionSpan.ToArray());

        fx.SetActive(false);
        // The effect is moved while it is off. If the old points were kept, the trail would draw a
        // streak from the previous place to the new one when it is shown again.
        fx.Transform.Position = new Vector3(0f, 0f, 20f);
        fx.SetActive(true);
        Assert.Equal(0, line.positionCount);
        _engine.Step(1, 0.1);
        // The first frame after the restart records one point, the comet's place in the world,
        // which includes the parent's move to z = 20.
        Assert.Equal([comet.Transform.Position], line.PositionSpan.ToArray());
    }
}
