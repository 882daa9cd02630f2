using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A named shader with its render queue and named property values (floats, colours, vectors,
/// textures). An asset: shared by the renderers that use it; copy it with the copying constructor
/// (or ask a renderer for its own <see cref="Renderer.material"/>) to change one user alone.
/// Backends map the shader name to a program and feed it the properties by name. Main thread.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>Queue of opaque geometry; transparent materials use 3000 and above.</summary>
    public const int GeometryQueue = RenderQueues.Geometry;

    /// <summary>Queues from here on are drawn back to front, after the queues below (front to back).</summary>
    public const int TransparentQueueStart = 2500;

    /// <summary>The <see cref="renderQueue"/> value that means "the shader's queue".</summary>
    public const int ShaderQueue = -1;

    public const int MaxQueue = RenderQueues.Max;

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    private string _shaderName;
    private int _renderQueue = ShaderQueue;
    private Shader? _shader;
    private int _shaderLookup = -1;

    public Material(string shaderName = Shader.UnlitColor)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        _shaderName = shaderName;
    }

    public Material(Shader shader)
        : this(shader?.Name ?? throw new ArgumentNullException(nameof(shader)))
    {
    }

    /// <summary>A copy with the same shader, queue and property values (textures shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shaderName = source._shaderName;
        _renderQueue = source._renderQueue;
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
    }

    public string shaderName
    {
        get => _shaderName;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shaderName = value;
            _shaderLookup = -1;
        }
    }

    /// <summary>The shader named <see cref="shaderName"/> in the running engine, or null when there is none of that name.</summary>
    public Shader? shader
    {
        get
        {
            var registry = EngineLoop.CurrentOrNull?.World.Render.Shaders;
            if (registry is null)
            {
                return null;
            }
            if (_shaderLookup != registry.Version)
            {
                _shader = registry.Find(_shaderName);
                _shaderLookup = registry.Version;
            }
            return _shader;
        }
        set => shaderName = value?.Name ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Drawing order among materials: lower queues draw first. Unless set (0 to 5000), the
    /// shader's queue, or <see cref="GeometryQueue"/> for an unknown shader; setting
    /// <see cref="ShaderQueue"/> (-1) goes back to the shader's.
    /// </summary>
    public int renderQueue
    {
        get => _renderQueue != ShaderQueue ? _renderQueue : shader?.renderQueue ?? GeometryQueue;
        set
        {
            CheckQueue(value, allowShaderDefault: true);
            _renderQueue = value;
        }
    }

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

    /// <summary>Takes over every property value of <paramref name="source"/> (textures shared) in place of its own; shader, queue and name stay.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }
        Replace(_floats, source._floats);
        Replace(_colors, source._colors);
        Replace(_vectors, source._vectors);
        Replace(_textures, source._textures);
    }

    internal static void CheckQueue(int queue, bool allowShaderDefault)
    {
        if ((queue < 0 || queue > MaxQueue) && !(allowShaderDefault && queue == ShaderQueue))
        {
            throw new ArgumentOutOfRangeException(nameof(queue), queue, $"A render queue is from 0 to {MaxQueue}{(allowShaderDefault ? ", or -1 for the shader's" : string.Empty)}.");
        }
    }

    private static void Replace<T>(Dictionary<string, T> own, Dictionary<string, T> source)
    {
        own.Clear();
        foreach (var (name, value) in source)
        {
            own[name] = value;
        }
    }

    private static string Checked(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A property needs a name.", nameof(name)) : name;
}
