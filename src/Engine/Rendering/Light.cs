using Engine.Core;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A directional light shining along its transform's +Z. Lit shaders use the first enabled light
/// (in the order lights were enabled) together with <see cref="RenderSettings.ambientLight"/>.
/// </summary>
public sealed class Light : Behaviour
{
    [SerializeField]
    private Color _color = Color.white;
    [SerializeField]
    private float _intensity = 1f;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Multiplies <see cref="color"/>; 0 turns the light off.</summary>
    public float intensity
    {
        get => _intensity;
        set => _intensity = Math.Max(0f, value);
    }

    protected internal override void OnEnable() => EngineLoop.Current.World.Render.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.World.Render.Remove(this);
}
