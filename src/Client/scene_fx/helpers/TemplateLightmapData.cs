using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>One renderer of a lit template and where its baked light lies in the template's own lightmaps.</summary>
[Serializable]
public sealed class RendererInfo
{
    public Renderer? renderer;
    public int lightmapIndex;

    /// <summary>Scale x, scale y, offset x, offset y.</summary>
    public Vector4 lightmapOffsetScale;
}

/// <summary>
/// Baked lightmaps a lit template brings into whatever scene it is copied into: each copy appends
/// the template's lightmaps to the scene's list and points its renderers past the entries already there.
/// </summary>
public sealed class TemplateLightmapData : Behaviour
{
    public RendererInfo[] m_RendererInfo = [];
    public Texture2D?[] m_LightmapsColor = [];
    [SerializeField]
    private Texture2D?[] _lightmapsDir = [];

    /// <summary>Direction textures, in step with <see cref="m_LightmapsColor"/>.</summary>
    public Texture2D?[] lightmapsDir
    {
        get => _lightmapsDir;
        set => _lightmapsDir = value ?? [];
    }

    protected override void Awake() => resetLitmapData();

    public void resetLitmapData()
    {
        if (m_RendererInfo.Length == 0)
        {
            return;
        }
        var scene = LightmapSettings.lightmaps;
        var n = scene.Length;
        var list = new LightmapData[n + m_LightmapsColor.Length];
        scene.CopyTo(list, 0);
        for (var i = 0; i < m_LightmapsColor.Length; i++)
        {
            list[n + i] = new LightmapData
            {
                lightmapColor = m_LightmapsColor[i],
                lightmapDir = i < _lightmapsDir.Length ? _lightmapsDir[i] : null,
            };
        }
        LightmapSettings.lightmaps = list;
        foreach (var info in m_RendererInfo)
        {
            if (info.renderer is { } renderer)
            {
                renderer.lightmapIndex = n + info.lightmapIndex;
                renderer.lightmapScaleOffset = info.lightmapOffsetScale;
            }
        }
    }
}
