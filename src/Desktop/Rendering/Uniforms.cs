using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Uniform values of the program in use (as glUniform sets them); a location of -1 is ignored by GL.</summary>
internal static unsafe class Uniforms
{
    public static void Set(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    public static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public static void Set(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>Points a sampler at a texture unit.</summary>
    public static void SetSampler(int location, int unit) => Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
}
