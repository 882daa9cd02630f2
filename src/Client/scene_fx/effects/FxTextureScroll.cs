using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// An effect part that scrolls its renderer's texture by <see cref="scrollSpeed"/> (texture widths
/// per second); without <see cref="repeat"/> it stops after one full turn of its slower axis.
/// </summary>
public sealed class FxTextureScroll : Behaviour, IFxReplayable
{
    /// <summary>The property the scroll is written to (the texture's offset).</summary>
    public const string OffsetProperty = "_MainTex_ST";

    public Vector2 scrollSpeed;
    public bool repeat = true;

    [NonSerialized]
    public float elapsed;

    /// <summary>Seconds of one full turn: the longer of the two axes' (an axis that does not move counts 0).</summary>
    public float cycleTime => Math.Max(Turn(scrollSpeed.X), Turn(scrollSpeed.Y));

    public void EnterReplay()
    {
    }

    public void ResetReplay(bool reset) => elapsed = 0f;

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        var t = repeat ? elapsed : Math.Min(elapsed, cycleTime);
        if (GetComponent<Renderer>()?.material is { } material)
        {
            var offset = scrollSpeed * t;
            material.SetVector(OffsetProperty, new Vector4(1f, 1f, offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y)));
        }
    }

    private static float Turn(float speed) => speed == 0f ? 0f : 1f / speed;
}
