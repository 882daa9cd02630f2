/*
 * Covers mesh data, the filter component that hands meshes out and the world bounds of a renderer.
 * The first tests drive a Mesh directly: arrays go in through properties, and the test watches
 * Version, LayoutVersion, bounds and the refusals. The later ones attach components to scene
 * objects, which is why a TestEngine lives for the length of each test; xUnit builds a new
 * instance of the class per test and disposes it afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static Mesh Triangle()
    {
        var mesh = new Mesh { vertices = [new(0f, 0f, 0f), new(0f, 2f, 0f), new(1f, 0f, 4f)] };
        mesh.triangles = [0, 1, 2];
        return mesh;
    }

    [Fact]
    public void Getters_hand_out_copies_and_every_assignment_marks_the_mesh_changed()
    {
        var mesh = Triangle();
        mesh.uv = [Vector2.Zero, Vector2.One, Vector2.UnitX];
        var version = mesh.Version;

        var uv = mesh.uv;
        uv[0] = new Vector2(9f, 9f);
        // The write went to the local array only, so neither the mesh nor its version moved; it
        // takes the assignment below to publish it.
        Assert.Equal(Vector2.Zero, mesh.uv[0]);
        Assert.Equal(version, mesh.Version);

        mesh.uv = uv;
        Assert.Equal(new Vector2(9f, 9f), mesh.UvSpan[0]);
        Assert.True(mesh.Version > version);
        var layout = mesh.LayoutVersion;
        mesh.normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.colors = [Color.red, Color.red, Color.red];
        // Adding normals and colors for the same three vertices replaces data but keeps the
        // layout, so only Version may move.
        Assert.Equal(layout, mesh.LayoutVersion);
    }

    [Fact]
    public void Bounds_follow_the_vertices_and_a_new_vertex_count_drops_the_other_attributes()
    {
        var mesh = Triangle();
        mesh.uv = [Vector2.Zero, Vector2.One, Vector2.UnitX];
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1f, 2f, 4f)), mesh.bounds);
        var layout = mesh.LayoutVersion;

        mesh.vertices = [new(-1f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f), new(0f, -5f, 0f)];

        Assert.Equal(4, mesh.vertexCount);
        // Going from three vertices to four leaves the three old uv entries without a match, so
        // they are dropped rather than padded.
        Assert.Empty(mesh.uv);
        Assert.True(mesh.LayoutVersion > layout);
        Assert.Equal(new Vector3(-1f, -5f, 0f), mesh.bounds.min);
        // The triangle list still holds index 2, which two vertices could not supply. The next
        // lines refuse one uv for four vertices, and index 4 where 3 is the last.
        Assert.Throws<ArgumentException>(() => mesh.vertices = [Vector3.Zero, Vector3.One]);
        Assert.Throws<ArgumentException>(() => mesh.uv = [Vector2.Zero]);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 4]);

        mesh.Clear();
        Assert.Equal((0, 0, default(Bounds)), (mesh.vertexCount, mesh.triangles.Length, mesh.bounds));
        // One vertex is accepted here because Clear also emptied the triangles that made a smaller
        // count fail above.
        mesh.vertices = [Vector3.Zero];
        Assert.Equal(1, mesh.vertexCount);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_front_faces()
    {
        var box = PrimitiveMeshes.Box(new Vector3(2f, 1f, 3f), Color.white);
        var given = box.normals;
        // Emptied first, so that the comparison below cannot pass on the normals the box came
        // with.
        box.normals = [];

        box.RecalculateNormals();

        Assert.Equal(given, box.normals);
        var vertices = box.vertices;
        // The box is centred on the origin, so a vertex position itself points outwards. On the +x
        // face of this box, (1, 0.5, 1.5) against normal (1, 0, 0) gives 1; an inward normal would
        // give -1.
        Assert.All(Enumerable.Range(0, vertices.Length), v => Assert.True(Vector3.Dot(box.normals[v], vertices[v]) > 0f));
    }

    [Fact]
    public void A_filter_makes_its_own_mesh_once_and_leaves_the_shared_one_alone()
    {
        var shared = Triangle();
        shared.Name = "Tri";
        var a = new SceneObject("A").AddComponent<MeshFilter>();
        var b = new SceneObject("B").AddComponent<MeshFilter>();
        a.sharedMesh = b.sharedMesh = shared;

        // The first read copies the shared mesh and stores the copy as this filter's sharedMesh,
        // so later reads return the same one and filter b keeps the original.
        var own = a.mesh;
        own.uv = [Vector2.One, Vector2.One, Vector2.One];

        Assert.NotSame(shared, own);
        Assert.Same(own, a.mesh);
        Assert.Same(own, a.sharedMesh);
        Assert.Same(shared, b.sharedMesh);
        Assert.Empty(shared.uv);
        Assert.Equal("Tri Instance", own.Name);

        // A copy of the object shares the copy as an asset until it asks for its own.
        var copy = EngineObject.Instantiate(a);
        Assert.Same(own, copy.sharedMesh);
        Assert.NotSame(own, copy.mesh);
        Assert.NotNull(new SceneObject("Empty").AddComponent<MeshFilter>().mesh);
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_box_in_world_space()
    {
        var obj = new SceneObject("Box");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        obj.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(1f, 1f, 4f), Color.white);
        var renderer = obj.AddComponent<MeshRenderer>();

        var bounds = renderer.bounds;

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), bounds.center) < 1e-4f);
        // Turned a quarter, the box's 4-long z becomes x and its doubled 1-wide x becomes z.
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, 2f), bounds.size) < 1e-4f, $"size {bounds.size}");
    }
}
