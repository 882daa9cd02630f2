using System.Collections;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Fibers;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// Feeds the flow-light shader on a canvas UI image: the picture's rectangle in its texture (so the
/// band stays inside the picture) and the band's colour, widths, speed and time; a timed sweep
/// (<see cref="OnWaitAnim"/>) shows the band for a while and then goes back to the default material.
/// </summary>
public sealed class SetFlowTexMaterial : Behaviour
{
    public float widthRate = 1f;
    public float heightRate = 1f;
    public float xOffsetRate;
    public float yOffsetRate;
    public Shader? shader;
    public Color color = Color.yellow;
    public float power = 0.55f;
    public float speed = 5f;
    public float largeWidth = 0.003f;
    public float littleWidth = 0.0003f;
    public float length = 0.1f;
    public float skewRadio = 0.2f;
    public float moveTime;
    public float endMoveTime;

    [NonSerialized]
    public Graphic? maskableGraphic;

    [NonSerialized]
    public Image? image;

    [NonSerialized]
    public Material? imageMat;

    [NonSerialized]
    private Fiber? _sweep;

    protected override void Awake()
    {
        maskableGraphic = GetComponent<Graphic>();
        image = GetComponent<Image>();
        imageMat = FlowLightProperties.NewMaterial(shader);
        (widthRate, heightRate, xOffsetRate, yOffsetRate) = AtlasRates.OfSprite(image?.sprite);
        if (image is not null)
        {
            UseDefaultMaterial();
            image.material = imageMat;
        }
    }

    protected override void Start() => SetShader();

    protected override void Update()
    {
        moveTime = Time.time;
        SetShader();
    }

    protected override void OnDisable()
    {
        UseDefaultMaterial();
        StopSweep();
    }

    public void SetShader()
    {
        skewRadio = Math.Clamp(skewRadio, 0f, 1f);
        length = Math.Clamp(length, 0f, 0.5f);
        if (imageMat is not { } mat)
        {
            return;
        }
        FlowLightProperties.WriteBand(mat, color, speed, power, skewRadio);
        mat.SetFloat(FlowLightProperties.Length, length);
        mat.SetFloat(FlowLightProperties.LargeWidth, largeWidth);
        mat.SetFloat(FlowLightProperties.LittleWidth, littleWidth);
        mat.SetFloat(FlowLightProperties.MoveTime, moveTime);
        FlowLightProperties.WriteRates(mat, widthRate, heightRate, xOffsetRate, yOffsetRate);
    }

    /// <summary>Shows the band for <paramref name="time"/> seconds, restarting a sweep already running.</summary>
    public void OnWaitAnim(float time)
    {
        StopSweep();
        endMoveTime = time;
        _sweep = StartFiber(SlowLight());
    }

    private void StopSweep()
    {
        StopFiber(_sweep);
        _sweep = null;
    }

    private IEnumerator SlowLight()
    {
        if (image is not null && imageMat is not null)
        {
            image.material = imageMat;
        }
        moveTime = 0f;
        while (moveTime < endMoveTime)
        {
            moveTime += Time.deltaTime;
            SetShader();
            yield return null;
        }
        UseDefaultMaterial();
    }

    /// <summary>Gives the image back the canvas UI's default material (the graphic's material falls back to it when cleared).</summary>
    private void UseDefaultMaterial()
    {
        if (image is not null)
        {
            image.material = null!;
        }
    }
}
