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

    /// <summary>The component's own material: with the flow-light shader, or a plain transparent one while the template names none.</summary>
    public static Engine.Rendering.Material NewMaterial(Engine.Rendering.Shader? shader) =>
        shader is not null ? new(shader) : new(Engine.Rendering.Shader.UnlitTransparent);

    /// <summary>Writes the band's colour, speed, brightness and slant, the settings both flow-light shaders share.</summary>
    public static void WriteBand(Engine.Rendering.Material material, Engine.Mathematics.Color color, float speed, float power, float skewRadio)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetColor(Color, color);
        material.SetFloat(MoveSpeed, speed);
        material.SetFloat(Power, power);
        material.SetFloat(SkewRadio, skewRadio);
    }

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
