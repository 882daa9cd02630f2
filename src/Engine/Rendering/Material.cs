using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A named shader with its render queue and named property values (floats, colours, vectors,
/// textures). An asset: shared by the renderers that use it; copy it with the copying constructor
/// to change one user alone. Backends map the shader name to a program and feed it the
/// properties by name. Main thread.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>Queue of opaque geometry; transparent materials use 3000 and above.</summary>
    public const int GeometryQueue = 2000;

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(string shaderName = "Unlit/Color")
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        this.shaderName = shaderName;
    }

    /// <summary>A copy with the same shader, queue and property values (textures shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        renderQueue = source.renderQueue;
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
    }

    public string shaderName { get; set; }

    /// <summary>Drawing order among materials: lower queues draw first.</summary>
    public int renderQueue { get; set; } = GeometryQueue;

    /// <summary>The "_Color" property; white when unset.</summary>
    public Color color
    {
        get => _colors.TryGetValue(ColorProperty, out var c) ? c : Color.white;
        set => _colors[ColorProperty] = value;
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Whether a value of any kind is set under <paramref name="name"/>.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[Checked(name)] = value;

    /// <summary>The value, or 0 when unset.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _colors[Checked(name)] = value;

    /// <summary>The value, or transparent black when unset.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Color.clear);

    public void SetVector(string name, Vector4 value) => _vectors[Checked(name)] = value;

    /// <summary>The value, or zero when unset.</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>Sets a texture property; null keeps the property with no texture.</summary>
    public void SetTexture(string name, Texture? value) => _textures[Checked(name)] = value;

    /// <summary>The texture, or null when unset.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    private static string Checked(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A property needs a name.", nameof(name)) : name;
}
