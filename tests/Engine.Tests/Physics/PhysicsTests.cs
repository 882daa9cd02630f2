/*
 * Checks ray casts against box colliders, first on a single collider and then through the
 * scene-wide Physics queries. xUnit builds a new instance of the class for each test case, so the
 * engine field starts fresh and Dispose shuts it down before the next case. Box puts a collider
 * into that running engine, and the static queries then find it without being handed a scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// An omitted angle means no turn and an omitted scale means one, so by default the collider is
    /// a unit box reaching 0.5 from its position on each axis.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler ?? Vector3.Zero;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj.AddComponent<BoxCollider>();
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> Hits => new()
    {
        // origin, direction, expected point, expected normal, expected distance (unit box at the origin, turned and scaled below)
        { new(0f, 0f, -5f), Vector3.UnitZ, new(0f, 0f, -1f), -Vector3.UnitZ, 4f },
        { new(0f, 10f, 0f), -Vector3.UnitY, new(0f, 0.5f, 0f), Vector3.UnitY, 9.5f },
        { new(-5f, 0.25f, 0f), Vector3.UnitX, new(-1.5f, 0.25f, 0f), -Vector3.UnitX, 3.5f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_ray_hits_a_turned_and_scaled_box_at_its_surface(Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        // Size 1 scaled (2, 1, 3) then turned 90° about Y: 3 wide in x, 1 high, 2 deep in z.
        var box = Box("Box", Vector3.Zero, new Vector3(0f, 90f, 0f), new Vector3(2f, 1f, 3f));

        // The limit of 100 lies well beyond the longest expected distance, 9.5, so range cannot
        // cause a miss here.
        Assert.True(box.Raycast(new Ray(origin, direction), out var hit, 100f));

        Assert.True(Vector3.Distance(point, hit.point) < 1e-4f, $"point {hit.point}");
        Assert.True(Vector3.Distance(normal, hit.normal) < 1e-4f, $"normal {hit.normal}");
        Assert.Equal(distance, hit.distance, 1e-4f);
        Assert.Same(box.Transform, hit.transform);
        // The limit counts along the ray: a surface at 4 must not be reported when the ray may
        // only travel 3.99.
        Assert.False(box.Raycast(new Ray(origin, direction), out _, distance - 0.01f));
    }

    [Fact]
    public void Misses_rays_passing_by_starting_inside_or_against_a_flattened_box()
    {
        var box = Box("Box", new Vector3(0f, 0f, 5f));
        // The centre offset lifts the box to y 0.5 to 1.5 while its object stays at y 0. The ray
        // at height 0 therefore passes below it and the one at height 1 hits.
        box.center = new Vector3(0f, 1f, 0f);

        Assert.False(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 100f));
        Assert.True(box.Raycast(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitZ), out _, 100f));
        // This ray starts at the middle of the box, and a start inside counts as a miss, not as a
        // hit at distance 0.
        Assert.False(box.Raycast(new Ray(new Vector3(0f, 1f, 5f), Vector3.UnitZ), out _, 100f));
        Assert.False(box.Raycast(new Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitZ), out _, 100f));
        // A zero y scale also shrinks the centre offset to 0, so the box becomes a flat sheet at y
        // 0. The next ray runs along that sheet and must still miss.
        box.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        Assert.False(box.Raycast(new Ray(new Vector3(0f, 0f, 0f), Vector3.UnitZ), out _, 100f));
    }

    [Fact]
    public void Queries_see_enabled_colliders_of_active_objects_on_the_layers_asked_for_nearest_first()
    {
        var near = Box("Near", new Vector3(0f, 0f, 3f));
        var far = Box("Far", new Vector3(0f, 0f, 8f));
        // Its front face at z 1 is nearer than Near's at 2.5, so it would win the plain Raycast if
        // the default mask included its layer.
        var ignored = Box("Ignored", new Vector3(0f, 0f, 1.5f));
        ignored.SceneObject.Layer = Engine.Physics.Physics.IgnoreRaycastLayer;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Engine.Physics.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(["Near", "Far"], Engine.Physics.Physics.RaycastAll(ray).Select(h => h.collider.Name));
        Assert.Equal(["Ignored", "Near", "Far"], Engine.Physics.Physics.RaycastAll(ray, layerMask: Engine.Physics.Physics.AllLayers).Select(h => h.collider.Name));
        // Near begins at 2.5, beyond the limit of 2, and the box within reach is on the skipped
        // layer.
        Assert.False(Engine.Physics.Physics.Raycast(ray, 2f));

        // One collider is switched off by its component and the other by its object; either must
        // be enough to hide it from queries.
        near.Enabled = false;
        far.SceneObject.SetActive(false);
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Empty(Engine.Physics.Physics.RaycastAll(ray));
        near.Enabled = true;
        Assert.Equal(near.bounds, Bounds.FromSize(new Vector3(0f, 0f, 3f), Vector3.One));
    }
}
