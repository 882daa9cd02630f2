using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A compiled GLSL program and the uniform locations looked up in it (by name, once). Needs the
/// GL context; main thread.
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _time;
    private int _lightingFrame = -1;
    private float? _timeSet;
    private Vector4? _diffuse;

    private GpuProgram(Shader shader, bool blended, bool bindsProperties)
    {
        Shader = shader;
        Blended = blended;
        BindsProperties = bindsProperties;
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _time = Location("time");
    }

    public Shader Shader { get; }

    /// <summary>Drawn alpha-blended without writing depth.</summary>
    public bool Blended { get; }

    /// <summary>A resource's program: every material property is fed to the uniform of its name.</summary>
    public bool BindsProperties { get; }

    /// <summary>Compiles; null when the sources do not compile or link (raylib has logged why).</summary>
    public static GpuProgram? Compile(string vertex, string fragment, bool blended, bool bindsProperties)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        return new GpuProgram(shader, blended, bindsProperties);
    }

    /// <summary>The uniform's location, or -1 when the program has none of that name.</summary>
    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var location))
        {
            location = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = location;
        }
        return location;
    }

    /// <summary>Sets the light uniforms (raylib space) the program declares, once per frame; the program must be in use.</summary>
    public void SetLighting(int frame, Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (_lightingFrame == frame)
        {
            return;
        }
        _lightingFrame = frame;
        SetVector3(_lightDirection, direction);
        SetVector3(_lightColor, color);
        SetVector3(_ambientColor, ambient);
    }

    /// <summary>Sets "time" (the frame's game time) when the program declares it and the value changed; the program must be in use.</summary>
    public void SetTime(float time)
    {
        if (_time < 0 || _timeSet == time)
        {
            return;
        }
        _timeSet = time;
        Uniforms.Set(_time, time);
    }

    /// <summary>Sets the uniform of each float, colour and vector property of <paramref name="material"/> that the program declares; the program must be in use.</summary>
    public void SetProperties(Engine.Rendering.Material material)
    {
        foreach (var (name, value) in material.Floats)
        {
            if (Location(name) is >= 0 and var location)
            {
                Uniforms.Set(location, value);
            }
        }
        foreach (var (name, value) in material.Colors)
        {
            if (Location(name) is >= 0 and var location)
            {
                Uniforms.Set(location, RaylibColors.Rgba(value));
            }
        }
        foreach (var (name, value) in material.Vectors)
        {
            if (Location(name) is >= 0 and var location)
            {
                Uniforms.Set(location, value);
            }
        }
    }

    /// <summary>Sets a matrix raylib's shaders know by location index (mvp, matModel...), when the program has it; the program must be in use.</summary>
    public void SetMatrix(ShaderLocationIndex which, Matrix4x4 value)
    {
        var location = Shader.Locs[(int)which];
        if (location >= 0)
        {
            Rlgl.SetUniformMatrix(location, value);
        }
    }

    /// <summary>Sets colDiffuse (the material colour) when it differs from the last one set; the program must be in use.</summary>
    public void SetDiffuse(Vector4 color)
    {
        var location = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (location < 0 || _diffuse == color)
        {
            return;
        }
        _diffuse = color;
        Uniforms.Set(location, color);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private static void SetVector3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Uniforms.Set(location, value);
        }
    }
}
