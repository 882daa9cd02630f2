using Engine.Diagnostics;
using Engine.Rendering;
using EngineShader = Engine.Rendering.Shader;

namespace Desktop.Rendering;

/// <summary>
/// The GPU program for each material: the built-in shaders map to programs of their own; a
/// shader from resources is compiled from its GLSL once (a failure is logged once and drawn with
/// the unlit textured program) and blends when drawn in a transparent queue; an unknown shader
/// name is warned about once and drawn unlit.
/// Needs the GL context; main thread.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly GpuProgram _unlit;
    private readonly GpuProgram _blended;
    private readonly GpuProgram _lit;
    private readonly Dictionary<EngineShader, GpuProgram?> _compiled = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        _unlit = Compile(BuiltInShaders.UnlitOpaque, blended: false);
        _blended = Compile(BuiltInShaders.UnlitBlended, blended: true);
        _lit = Compile(BuiltInShaders.Lit, blended: false);
    }

    /// <summary>
    /// The program and whether it samples the material's main texture ("Unlit/Color" does not:
    /// it is drawn with the unlit program over white).
    /// </summary>
    public (GpuProgram Program, bool SamplesMainTexture) For(Material material)
    {
        var shader = material.shader;
        switch (material.shaderName)
        {
            case EngineShader.UnlitColor:
                return (_unlit, false);
            case EngineShader.UnlitTexture:
                return (_unlit, true);
            case EngineShader.UnlitTransparent:
                return (_blended, true);
            case EngineShader.MobileDiffuse:
                return (_lit, true);
        }
        if (shader is { isBuiltIn: false } custom)
        {
            if (!_compiled.TryGetValue(custom, out var program))
            {
                program = GpuProgram.Compile(custom.vertexSource!, custom.fragmentSource!, blended: false, bindsProperties: true);
                if (program is null)
                {
                    EngineLog.LogError($"Shader '{custom.Name}' does not compile (see the GL log above); its materials are drawn unlit.");
                }
                _compiled[custom] = program;
            }
            return (program ?? _unlit, true);
        }
        if (_warned.Add(material.shaderName))
        {
            EngineLog.LogWarning($"No shader named '{material.shaderName}': its materials are drawn unlit.");
        }
        return (_unlit, true);
    }

    /// <summary>Every <see cref="GpuCache{TAsset, TGpu}.SweepInterval"/> frames, frees the programs of destroyed shaders.</summary>
    public void Sweep(int frame)
    {
        if (frame % GpuCache<EngineShader, GpuProgram>.SweepInterval != 0)
        {
            return;
        }
        foreach (var shader in _compiled.Keys.Where(s => s.IsDestroyed).ToList())
        {
            _compiled[shader]?.Dispose();
            _compiled.Remove(shader);
        }
    }

    public void Dispose()
    {
        foreach (var program in _compiled.Values)
        {
            program?.Dispose();
        }
        _compiled.Clear();
        _unlit.Dispose();
        _blended.Dispose();
        _lit.Dispose();
    }

    private static GpuProgram Compile(string fragment, bool blended) =>
        GpuProgram.Compile(BuiltInShaders.Vertex, fragment, blended, bindsProperties: false)
        ?? throw new InvalidOperationException("A built-in shader does not compile: the OpenGL driver lacks GLSL 3.30.");
}
