/*
 * Checks the JSON forms of shaders, materials and meshes, mostly by packing them into bundles and
 * loading them back. The Load helper writes a bundle to the temporary folder and opens it from
 * there, and the tests then ask for assets by lower-case file name. Faulty shader descriptions go
 * straight to ShaderDescription.Parse, which throws, whereas a faulty mesh in a bundle gives null
 * and a logged error.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Assets;

/// <summary>Shaders, materials naming them and meshes with all their attributes, from bundles.</summary>
public sealed class ShaderAssetTests : IDisposable
{
    /// <summary>
    /// Gives the same source in both accepted forms, an array of lines and one string. In this raw
    /// literal \n stays as two characters until the JSON parser turns it into a line break. Each
    /// array line gets a line break at its end, so the two lines come out equal to the fragment
    /// string.
    /// </summary>
    private const string Glow = """
        { "name": "Custom/Glow", "renderQueue": 3000,
          "vertex": [ "#version 330", "void main() { }" ], "fragment": "#version 330\nvoid main() { }\n" }
        """;

    private readonly TestEngine _engine = new();
    private readonly TempFolder _files = new();

    public void Dispose()
    {
        _engine.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Throws when the bundle is refused, so a faulty setup fails here and not later as a null
    /// reference in the test.
    /// </summary>
    private AssetBundle Load(string name, params (string Path, byte[] Bytes)[] assets) =>
        AssetBundle.LoadFromFile(_files.Write(name, AssetFiles.Bundle(name, assets))) ?? throw new InvalidOperationException("bundle did not load");

    [Fact]
    public void A_shader_asset_keeps_its_name_and_sources_and_a_material_can_reference_it()
    {
        var shaders = Load("shaders/glow.shader.ab", ("Shaders/Glow.shader", AssetFiles.Json(Glow)));
        // The material names the shader by its asset path in another bundle, so the reference has
        // to be resolved across bundles. The shader's bundle is loaded first.
        var materials = Load("fx/glow.mat.ab", ("Fx/Glow.mat", AssetFiles.Json("""{ "shader": { "asset": "Shaders/Glow.shader" } }""")));

        var shader = shaders.LoadAsset<Shader>("glow.shader")!;
        var material = materials.LoadAsset<Material>("glow.mat")!;

        Assert.Equal(("Custom/Glow", 3000), (shader.Name, shader.renderQueue));
        Assert.Equal("#version 330\nvoid main() { }\n", shader.vertexSource);
        Assert.Equal(shader.vertexSource, shader.fragmentSource);
        Assert.Same(shader, Shader.Find("Custom/Glow"));
        Assert.Same(shader, material.shader);
        // The material's description sets no queue, so the 3000 comes from its shader.
        Assert.Equal(3000, material.renderQueue);

        // Unloading with true also takes away the loaded shader, and with it the name that
        // Shader.Find looked up.
        shaders.Unload(true);
        Assert.Null(Shader.Find("Custom/Glow"));
    }

    /// <summary>
    /// Each row breaks one rule and expects the message to name the place, such as $.fragment[0]
    /// for the first line of the fragment array. Unknown members like "tags" are refused, not
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "renderQueue": 3000, "vertex": "v", "fragment": "f" }""", "missing \"name\"")]
    [InlineData("""{ "name": "X", "fragment": "f" }""", "missing \"vertex\"")]
    [InlineData("""{ "name": "X", "vertex": "v", "fragment": [1] }""", "$.fragment[0]: expected a line of text")]
    [InlineData("""{ "name": "X", "vertex": "v", "fragment": "f", "renderQueue": 9000 }""", "$.renderQueue: expected a render queue")]
    [InlineData("""{ "name": "X", "vertex": "v", "fragment": "f", "tags": [] }""", "$.tags: a shader has no member 'tags'")]
    [InlineData("""[ "name" ]""", "$: expected an object")]
    public void A_damaged_shader_description_names_the_fault(string json, string fault)
    {
        var e = Assert.Throws<TemplateFormatException>(() => ShaderDescription.Parse(AssetFiles.Json(json)));
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mesh_description_carries_normals_and_texture_coordinates()
    {
        const string tri = """
            { "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 2],
              "normals": [[0, 0, -1], [0, 0, -1], [0, 0, -1]], "uv": [[0, 0], [0, 1], [1, 0]] }
            """;
        // Bad.mesh has one vertex but two texture coordinates. It is packed beside a good mesh to
        // show that a faulty asset stops neither the bundle from opening nor its neighbour from
        // loading.
        var bundle = Load("models/tri.mesh.ab", ("Models/Tri.mesh", AssetFiles.Json(tri)), ("Models/Bad.mesh", AssetFiles.Json("""{ "vertices": [[0, 0, 0]], "triangles": [], "uv": [[0, 0], [1, 1]] }""")));
        using var log = new LogCapture();

        var mesh = bundle.LoadAsset<Mesh>("tri.mesh")!;

        Assert.Equal([new(0f, 0f), new(0f, 1f), new(1f, 0f)], mesh.uv);
        Assert.All(mesh.normals, n => Assert.Equal(-System.Numerics.Vector3.UnitZ, n));
        Assert.Null(bundle.LoadAsset<Mesh>("bad.mesh"));
        // The asset is asked for as "bad.mesh", but the error gives its full path with the
        // original case and the member at fault.
        Assert.Contains(log.Messages(Engine.Diagnostics.LogType.Error), m => m.Contains("Models/Bad.mesh.uv: 2 values for 1 vertices", StringComparison.Ordinal));
    }
}
