using Engine.Core;
using Widgets.Sprites;

namespace Mirel.SceneFx;

/// <summary>Passes a widget sprite's atlas rectangle to its atlas's material every frame (shared by every sprite of that atlas).</summary>
public sealed class ClipSprite : Behaviour
{
    public float wr;
    public float hr;
    public float offX;
    public float offY;

    [NonSerialized]
    public WidgetSprite? s;

    protected override void Awake()
    {
        s = GetComponent<WidgetSprite>();
        (wr, hr, offX, offY) = AtlasRates.OfWidgetSpriteFromTop(s);
    }

    protected override void Update()
    {
        if (s?.atlas?.spriteMaterial is { } material)
        {
            FlowLightProperties.WriteRates(material, wr, hr, offX, offY);
        }
    }
}
