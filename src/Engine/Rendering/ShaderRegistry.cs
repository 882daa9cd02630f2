namespace Engine.Rendering;

/// <summary>The shaders one engine knows by name: the built-in ones, then those made since (later ones of a name win).</summary>
internal sealed class ShaderRegistry
{
    // Versions are unique across engines, so a material that outlives one engine looks up again in the next.
    private static int _lastVersion;
    private readonly Dictionary<string, List<Shader>> _byName = new(StringComparer.Ordinal);

    public ShaderRegistry()
    {
        Add(Shader.BuiltIn(Shader.UnlitColor, Material.GeometryQueue));
        Add(Shader.BuiltIn(Shader.UnlitTexture, Material.GeometryQueue));
        Add(Shader.BuiltIn(Shader.UnlitTransparent, Shader.TransparentQueue));
        Add(Shader.BuiltIn(Shader.MobileDiffuse, Material.GeometryQueue));
    }

    /// <summary>Changes whenever a shader is added or removed, so that materials can keep what they looked up.</summary>
    public int Version { get; private set; }

    public Shader? Find(string name) => _byName.TryGetValue(name, out var list) && list.Count > 0 ? list[^1] : null;

    public void Add(Shader shader)
    {
        if (!_byName.TryGetValue(shader.Name, out var list))
        {
            _byName[shader.Name] = list = [];
        }
        list.Add(shader);
        Version = Interlocked.Increment(ref _lastVersion);
    }

    public void Remove(Shader shader)
    {
        if (_byName.TryGetValue(shader.Name, out var list) && list.Remove(shader))
        {
            Version = Interlocked.Increment(ref _lastVersion);
        }
    }
}
