using System.Numerics;
using Desktop.Backends;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws uploaded meshes with as few GL state changes as it can: the program, the textures per
/// unit and the vertex array stay bound from one draw to the next until <see cref="Release"/>
/// (raylib's own mesh drawing binds and unbinds all of them every time, which costs the software
/// renderer several times the draw itself). Sets the matrices raylib's shaders expect: mvp,
/// matModel, matNormal, matView, matProjection. Needs the GL context; main thread, inside a pass.
/// </summary>
internal sealed unsafe class MeshDraws
{
    public const int TextureUnits = 12;

    /// <summary>raylib's attribute location of vertex colours.</summary>
    private const uint ColorAttribute = 3;

    private static readonly Matrix4x4 _mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly uint[] _textures = new uint[TextureUnits];
    private GpuProgram? _program;
    private uint _vertexArray;
    private Matrix4x4 _viewProjection;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;

    /// <summary>Starts a pass seen through the engine's view and projection matrices.</summary>
    public void Begin(Matrix4x4 worldToCamera, Matrix4x4 projection)
    {
        _viewProjection = worldToCamera * projection;
        _view = RaylibSpace.Transform(worldToCamera);
        _projection = RaylibSpace.Projection(projection);
    }

    /// <summary>Makes <paramref name="program"/> the one drawn with.</summary>
    public void Use(GpuProgram program)
    {
        if (ReferenceEquals(program, _program))
        {
            return;
        }
        _program = program;
        Rlgl.EnableShader(program.Shader.Id);
        program.SetMatrix(ShaderLocationIndex.MatrixView, _view);
        program.SetMatrix(ShaderLocationIndex.MatrixProjection, _projection);
        Uniforms.SetSampler(program.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo], 0);
    }

    /// <summary>Binds a texture to a unit (0: the main texture, sampler texture0).</summary>
    public void BindTexture(int unit, uint texture)
    {
        if (_textures[unit] == texture)
        {
            return;
        }
        _textures[unit] = texture;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws the mesh placed by the engine's <paramref name="localToWorld"/> with the program in use.</summary>
    public void Draw(GpuMesh gpu, Matrix4x4 localToWorld)
    {
        var program = _program ?? throw new InvalidOperationException("No program in use.");
        var model = _mirror * localToWorld * _mirror;
        program.SetMatrix(ShaderLocationIndex.MatrixMvp, Matrix4x4.Transpose(_mirror * localToWorld * _viewProjection));
        program.SetMatrix(ShaderLocationIndex.MatrixModel, Matrix4x4.Transpose(model));
        if (program.Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] >= 0)
        {
            // raylib's normal matrix is the transposed inverse of its (transposed) model matrix: the inverse of the row-vector one.
            program.SetMatrix(ShaderLocationIndex.MatrixNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        }
        var mesh = gpu.Mesh;
        if (!gpu.HasColors)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault((int)ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        if (_vertexArray != mesh.VaoId)
        {
            _vertexArray = mesh.VaoId;
            Rlgl.EnableVertexArray(mesh.VaoId);
        }
        if (gpu.Indexed)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>Unbinds everything, for raylib's own drawing (its batch) and at the end of a pass.</summary>
    public void Release()
    {
        if (_vertexArray != 0)
        {
            Rlgl.DisableVertexArray();
            _vertexArray = 0;
        }
        for (var unit = 0; unit < TextureUnits; unit++)
        {
            if (_textures[unit] != 0)
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.DisableTexture();
                _textures[unit] = 0;
            }
        }
        Rlgl.ActiveTextureSlot(0);
        if (_program is not null)
        {
            Rlgl.DisableShader();
            _program = null;
        }
    }
}
