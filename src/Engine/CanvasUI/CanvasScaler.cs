using System.Numerics;
using Engine.Core;

namespace Engine.CanvasUI;

/// <summary>
/// Sets the scale factor of the screen canvas on its object each frame: fixed, or scaled with the
/// screen so that a layout made for <see cref="referenceResolution"/> keeps its proportions. In
/// the scaled mode the factor is the screen-to-reference ratio of the width, of the height, or in
/// between (<see cref="matchWidthOrHeight"/> 0 to 1), averaged on a logarithmic scale so that
/// halving and doubling weigh alike.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    [SerializeField]
    private CanvasScaleMode _uiScaleMode = CanvasScaleMode.ConstantPixelSize;
    [SerializeField]
    private float _scaleFactor = 1f;
    [SerializeField]
    private Vector2 _referenceResolution = new(800f, 600f);
    [SerializeField]
    private float _matchWidthOrHeight;

    public CanvasScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set => _uiScaleMode = value;
    }

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>; above 0.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor is above 0.");
    }

    /// <summary>The screen size the layout was made for; both sides above 0.</summary>
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Both sides are above 0.");
    }

    /// <summary>0 scales with the width, 1 with the height; clamped to 0–1.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The canvas's scale factor on a screen of <paramref name="pixels"/>.</summary>
    public float ScaleFor(Vector2 pixels)
    {
        if (_uiScaleMode == CanvasScaleMode.ConstantPixelSize || pixels.X <= 0f || pixels.Y <= 0f)
        {
            return _scaleFactor;
        }
        var logWidth = MathF.Log2(pixels.X / _referenceResolution.X);
        var logHeight = MathF.Log2(pixels.Y / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _matchWidthOrHeight));
    }
}
