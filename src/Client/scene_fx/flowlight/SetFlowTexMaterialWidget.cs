using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Widgets.Sprites;

namespace Mirel.SceneFx;

/// <summary>
/// Feeds the flow-light shader on a widget sprite: its atlas rectangle and the band's settings are
/// written into the material the toolkit draws the sprite with, each time it renders it.
/// </summary>
public sealed class SetFlowTexMaterialWidget : Behaviour
{
    public float widthRate = 1f;
    public float heightRate = 1f;
    public float xOffsetRate;
    public float yOffsetRate;
    public Shader? shader;
    public float isOpen;
    public Color color = Color.yellow;
    public float power = 0.55f;
    public float speed = 5f;
    public float lightWidth = 0.003f;
    public float skewRadio = 0.2f;

    [NonSerialized]
    public WidgetSprite? sprite;

    [NonSerialized]
    public Material? imageMat;

    protected override void Awake()
    {
        sprite = GetComponent<WidgetSprite>();
        imageMat = FlowLightProperties.NewMaterial(shader);
        (widthRate, heightRate, xOffsetRate, yOffsetRate) = AtlasRates.OfWidgetSprite(sprite);
        if (sprite is not null)
        {
            sprite.onRender += UpdateMaterial;
            imageMat.mainTexture = sprite.mainTexture;
            sprite.material = imageMat;
        }
    }

    public void UpdateMaterial(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        skewRadio = Math.Clamp(skewRadio, 0f, 1f);
        mat.SetFloat(FlowLightProperties.IsOpen, isOpen);
        FlowLightProperties.WriteBand(mat, color, speed, power, skewRadio);
        mat.SetFloat(FlowLightProperties.LightWidth, lightWidth);
        FlowLightProperties.WriteRates(mat, widthRate, heightRate, xOffsetRate, yOffsetRate);
    }
}
