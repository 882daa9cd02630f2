/*
 * Checks how materials find their shader and queue, how renderers make their own material copies,
 * and how lightmaps are stored. A material refers to its shader by name, so creating or destroying
 * a shader changes materials that already exist. A renderer goes from a shared material to a copy
 * of its own once its material property is read.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("Unlit/Color", 2000)]
    [InlineData("Unlit/Texture", 2000)]
    [InlineData("Unlit/Transparent", 3000)]
    [InlineData("Mobile/Diffuse", 2000)]
    [InlineData("No/Such Shader", 2000)]
    public void The_render_queue_is_the_shaders_until_the_material_sets_its_own(string shader, int queue)
    {
        var material = new Material(shader);
        Assert.Equal(queue, material.renderQueue);
        // An unknown name leaves the shader null but does not throw, and the queue falls back to
        // 2000.
        Assert.Equal(shader.StartsWith("No/", StringComparison.Ordinal), material.shader is null);

        material.renderQueue = 2450;
        Assert.Equal(2450, material.renderQueue);
        // Copying a material carries over a queue it set for itself.
        Assert.Equal(2450, new Material(material).renderQueue);
        // This value removes the material's own queue, so the shader's applies again.
        material.renderQueue = Material.ShaderQueue;
        Assert.Equal(queue, material.renderQueue);
        // 5001 is out of range and throws; it is not clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => material.renderQueue = 5001);
    }

    [Fact]
    public void Shaders_made_at_run_time_are_found_by_name_until_destroyed()
    {
        Assert.Null(Shader.Find("Custom/Glow"));
        // The material is made before its shader exists, to show that the link is made when asked
        // for, not at construction.
        var material = new Material("Custom/Glow");
        Assert.Equal(2000, material.renderQueue);

        var first = Shader.Create("Custom/Glow", 3100, "void main() {}", "void main() {}");
        Assert.Same(first, Shader.Find("Custom/Glow"));
        Assert.Equal(3100, material.renderQueue);
        Assert.False(first.isBuiltIn);
        Assert.True(Shader.Find(Shader.MobileDiffuse)!.isBuiltIn);

        // With two shaders of one name the newest is found, and destroying it brings the earlier
        // one back.
        var second = Shader.Create("Custom/Glow", 3200, "v", "f");
        Assert.Same(second, material.shader);
        EngineObject.DestroyImmediate(second);
        Assert.Same(first, material.shader);
        material.shader = Shader.Find(Shader.UnlitTransparent)!;
        Assert.Equal(("Unlit/Transparent", 3000), (material.shaderName, material.renderQueue));
    }

    [Fact]
    public void A_renderer_copies_its_material_on_first_use_and_keeps_using_the_copy()
    {
        var shared = new Material { Name = "Wood", color = Color.red };
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = b.sharedMaterial = shared;

        // Reading material makes the copy, so the later colour change stays with this renderer.
        var own = a.material!;
        own.color = Color.blue;

        Assert.NotSame(shared, own);
        Assert.Equal("Wood (Instance)", own.Name);
        Assert.Same(own, a.material);
        // The copy also takes the shared slot, so reading sharedMaterial no longer gives the
        // material that B uses.
        Assert.Same(own, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.red, shared.color);

        var given = new Material { Name = "Given" };
        // A material assigned this way is used as it is; no copy is made on the next read.
        a.material = given;
        Assert.Same(given, a.material);

        b.sharedMaterials = [shared, null, shared];
        // Copies are made per slot: one material in two slots gives two separate copies, and an
        // empty slot stays null.
        var owns = b.materials;
        Assert.Equal(3, owns.Length);
        Assert.Null(owns[1]);
        Assert.NotSame(owns[0], owns[2]);
        Assert.All(new[] { owns[0], owns[2] }, m => Assert.NotSame(shared, m));
    }

    [Fact]
    public void Lightmaps_are_a_list_the_renderers_point_into()
    {
        var renderer = new SceneObject("Lit").AddComponent<MeshRenderer>();
        // Index -1 means no lightmap, and the scale of 1 with offset 0 leaves coordinates
        // unchanged.
        Assert.Equal((-1, new System.Numerics.Vector4(1f, 1f, 0f, 0f)), (renderer.lightmapIndex, renderer.lightmapScaleOffset));
        Assert.Empty(LightmapSettings.lightmaps);

        var maps = new[] { new LightmapData { lightmapColor = new Texture2D(2, 2) }, new LightmapData() };
        LightmapSettings.lightmaps = maps;
        // Changing the caller's array after the assignment must not reach the stored list, so the
        // setter has to keep an array of its own.
        maps[1] = new LightmapData();

        var stored = LightmapSettings.lightmaps;
        Assert.Equal(2, stored.Length);
        Assert.NotSame(maps[1], stored[1]);
        Assert.NotNull(stored[0].lightmapColor);
    }
}
