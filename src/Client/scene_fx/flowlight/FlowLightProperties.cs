namespace Mirel.SceneFx;

/// <summary>The property names of the flow-light and sprite-rectangle shaders.</summary>
public static class FlowLightProperties
{
    public const string Color = "_FlowlightColor";
    public const string Length = "_Lengthlitandlar";
    public const string MoveSpeed = "_MoveSpeed";
    public const string Power = "_Power";
    public const string LargeWidth = "_LargeWidth";
    public const string LittleWidth = "_LittleWidth";
    public const string LightWidth = "_LightWidth";
    public const string SkewRadio = "_SkewRadio";
    public const string MoveTime = "_MoveTime";
    public const string IsOpen = "_isOpen";
    public const string WidthRate = "_WidthRate";
    public const string HeightRate = "_HeightRate";
    public const string XOffset = "_XOffset";
    public const string YOffset = "_YOffset";

    /// <summary>Writes the picture's rectangle in its texture.</summary>
    public static void WriteRates(Engine.Rendering.Material material, float widthRate, float heightRate, float xOffset, float yOffset)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetFloat(WidthRate, widthRate);
        material.SetFloat(HeightRate, heightRate);
        material.SetFloat(XOffset, xOffset);
        material.SetFloat(YOffset, yOffset);
    }
}
