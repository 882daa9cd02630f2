using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// Base of what a canvas draws: a coloured rectangle (its <see cref="RectTransform"/>) drawn with
/// a material, and a target of the <see cref="GraphicRaycaster"/>. While enabled on an active
/// object under an enabled canvas it is drawn in hierarchy order (later over earlier). Its quads
/// are built again every frame from its rectangle, so changes show in the next frame. Main thread.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    [SerializeField]
    private Color _color = Color.white;
    [SerializeField]
    private bool _raycastTarget = true;
    [SerializeField]
    private Material? _material;

    /// <summary>What graphics without a material of their own are drawn with: texture × vertex colour, alpha-blended. Shared.</summary>
    public static Material defaultGraphicMaterial => EngineLoop.Current.Services.GetOrAdd<DefaultMaterial>().Material;

    /// <summary>Multiplies the graphic's texture; alpha 0 hides it (it still takes raycasts).</summary>
    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the graphic raycaster reports it under the pointer.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The graphic's own material, or <see cref="defaultGraphicMaterial"/>; setting null goes back to the default.</summary>
    public virtual Material material
    {
        get => _material is { IsDestroyed: false } own ? own : defaultGraphicMaterial;
        set => _material = value;
    }

    /// <summary>The texture drawn: the material's main texture by default; null draws white.</summary>
    public virtual Texture? mainTexture => material.mainTexture;

    public RectTransform rectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas at or above the graphic, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } found)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>Position in its canvas's drawing order as last collected (higher is in front); -1 while not drawn.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>
    /// Appends the graphic's quads to <paramref name="vertices"/>, four vertices each (lower left,
    /// upper left, upper right, lower right), in its rectangle's own space.
    /// </summary>
    public void PopulateMesh(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        OnPopulateMesh(vertices);
    }

    /// <summary>Builds the quads; the base draws one quad over the whole rectangle in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var r = rectTransform.rect;
        AddQuad(vertices, r.min, r.max, Vector2.Zero, Vector2.One, _color);
    }

    /// <summary>Appends the quad from <paramref name="min"/> to <paramref name="max"/> with texture coordinates from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    protected internal static void AddQuad(List<UIVertex> vertices, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        vertices.Add(new UIVertex(new Vector3(min.X, min.Y, 0f), color, uvMin));
        vertices.Add(new UIVertex(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y)));
        vertices.Add(new UIVertex(new Vector3(max.X, max.Y, 0f), color, uvMax));
        vertices.Add(new UIVertex(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y)));
    }

    protected internal override void OnDisable() => depth = -1;

    /// <summary>The run's one default material of graphics.</summary>
    private sealed class DefaultMaterial
    {
        public Material Material { get; } = new(Shader.UnlitTransparent) { Name = "Default UI Material" };
    }
}
