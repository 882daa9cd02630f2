using Engine.Core;
using Engine.Platform;

namespace Mirel.SceneFx;

/// <summary>
/// How much of the table's shadows the <see cref="ShadowCanvas"/> on the same object draws, from
/// the engine's quality level, applied when enabled and whenever the level changes: at the lowest
/// level none (the shadow canvas stops and its images are hidden, kept for later); below
/// <see cref="fadingLevel"/> the shadows of tiles resting on the table, full or none; from
/// <see cref="fadingLevel"/> on also the fainter, larger shadows of tiles lifted up to
/// <see cref="liftedHeight"/> above it. Main thread.
/// </summary>
public sealed class ShadowDetail : Behaviour
{
    /// <summary>The lowest quality level at which lifted tiles cast fading shadows.</summary>
    public int fadingLevel = 3;

    /// <summary>The shadow canvas's <see cref="ShadowCanvas.calcuHeight"/> from <see cref="fadingLevel"/> on.</summary>
    public float liftedHeight = 0.35f;

    [NonSerialized]
    private ShadowCanvas? _shadows;

    [NonSerialized]
    private float _restingHeight;

    protected override void Awake()
    {
        _shadows = GetComponent<ShadowCanvas>();
        _restingHeight = _shadows?.calcuHeight ?? 0f;
    }

    protected override void OnEnable()
    {
        QualitySettings.levelChanged += Apply;
        Apply(QualitySettings.GetQualityLevel());
    }

    protected override void OnDisable() => QualitySettings.levelChanged -= Apply;

    /// <summary>Sets the shadow canvas up for quality level <paramref name="level"/>.</summary>
    public void Apply(int level)
    {
        if (_shadows is null)
        {
            return;
        }
        var on = level > 0;
        _shadows.Enabled = on;
        _shadows.calcuHeight = level >= fadingLevel ? liftedHeight : _restingHeight;
        if (on)
        {
            _shadows.MakeShadowsDirty();
            return;
        }
        foreach (var image in _shadows.shadowItems)
        {
            image.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }
    }
}
