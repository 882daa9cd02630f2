/*
 * Checks how a camera maps between world, viewport and screen, and how the set of cameras is
 * ordered and filtered. MakeCamera adds a camera to the running engine, whose headless window is
 * 1280 by 720 at the start. The conversion tests run over the same views, perspective and
 * orthographic, with full and partial viewport rectangles. Expected values are worked out from the
 * geometry, or by comparing two conversions that must agree.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.Gui;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Tests that leave the rectangle alone rely on the camera covering the full window.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, bool orthographic = false, string name = "Camera")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Columns are orthographic, then x, y, width and height of the viewport rectangle as fractions
    /// of the window.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Views => new()
    {
        { false, 0f, 0f, 1f, 1f },
        { true, 0f, 0f, 1f, 1f },
        { false, 0.5f, 0.25f, 0.5f, 0.5f },
        { true, 0.1f, 0f, 0.3f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_ray_through_the_middle_of_the_viewport_hits_a_box_at_the_origin(bool orthographic, float x, float y, float w, float h)
    {
        var camera = MakeCamera(new Vector3(3f, 4f, -6f), orthographic);
        camera.Transform.LookAt(Vector3.Zero);
        camera.rect = new Rect(x, y, w, h);
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        // Screen points are in pixels of the whole window, not of the camera's rectangle. For the
        // rectangle (0.5, 0.25, 0.5, 0.5) the middle is 0.75 × 1280 = 960 and 0.5 × 720 = 360.
        var middle = new Vector3((x + (w / 2f)) * 1280f, (y + (h / 2f)) * 720f, 0f);

        Assert.True(Engine.Physics.Physics.Raycast(camera.ScreenPointToRay(middle), out var hit));

        Assert.Same(box, hit.collider);
        // The ray starts on the near plane; it enters the unit box where the axis it meets first crosses ±0.5.
        var direction = Vector3.Normalize(camera.Transform.Position);
        // The camera is √61 ≈ 7.81 from the origin and its largest direction part is 6 / 7.81 ≈
        // 0.768, so the ray meets the box 0.5 / 0.768 ≈ 0.65 before the origin.
        var entry = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
        Assert.Equal(camera.Transform.Position.Length() - camera.nearClipPlane - entry, hit.distance, 0.01f);
        var screen = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(middle.X, screen.X, 0.01f);
        Assert.Equal(middle.Y, screen.Y, 0.01f);
        // Screen z is the distance in front of the camera in world units, not a depth between 0
        // and 1.
        Assert.Equal(camera.Transform.Position.Length(), screen.Z, 0.001f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_and_world_points_convert_both_ways(bool orthographic, float x, float y, float w, float h)
    {
        var camera = MakeCamera(new Vector3(1f, 2f, -3f), orthographic);
        camera.Transform.EulerAngles = new Vector3(20f, -15f, 5f);
        camera.rect = new Rect(x, y, w, h);
        // The depths differ so that a conversion which ignored screen z could not bring the points
        // back.
        Vector3[] points = [new(0f, 0f, 4f), new(2f, -1f, 7f), new(-3f, 3f, 12f)];

        foreach (var world in points)
        {
            var screen = camera.WorldToScreenPoint(world);
            // The z from the first conversion is passed back in; a pixel alone names a line of
            // points, not one point.
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
            var viewport = camera.WorldToViewportPoint(world);
            // Going by way of the viewport must reach the same pixel and depth; the tolerance is
            // wider because pixel values run to about a thousand.
            Assert.True(Vector3.Distance(camera.ViewportToScreenPoint(viewport), screen) < 1e-2f);
        }
    }

    [Fact]
    public void The_perspective_view_spans_the_field_of_view_vertically_and_the_aspect_horizontally()
    {
        var camera = MakeCamera(Vector3.Zero);
        camera.fieldOfView = 90f;
        // At distance 10 a 90° view is 20 units high and 20 × 16/9 wide.
        var topRight = camera.WorldToViewportPoint(new Vector3(10f * 16f / 9f, 10f, 10f));
        Assert.Equal(1f, topRight.X, 1e-4f);
        Assert.Equal(1f, topRight.Y, 1e-4f);
        Assert.Equal(16f / 9f, camera.aspect, 1e-5f);

        var ortho = MakeCamera(Vector3.Zero, orthographic: true);
        ortho.orthographicSize = 2f;
        // Size 2 is half the height, so the half width is 2 × 16/9 and this point lies on the
        // right edge. Height 0 gives 0.5, and z stays the distance 5.
        Assert.Equal(new Vector3(1f, 0.5f, 5f), ortho.WorldToViewportPoint(new Vector3(2f * 16f / 9f, 0f, 5f)), new ApproximateVectors(1e-4f));
        // Orthographic rays are parallel, so a pixel far from the middle still gives the forward
        // direction.
        Assert.Equal(ortho.Transform.Forward, ortho.ScreenPointToRay(new Vector3(10f, 700f, 0f)).direction, new ApproximateVectors(1e-5f));
    }

    [Fact]
    public void The_projection_matrix_puts_the_near_and_far_planes_at_the_ends_of_the_depth_range()
    {
        foreach (var orthographic in new[] { false, true })
        {
            var camera = MakeCamera(Vector3.Zero, orthographic);
            camera.nearClipPlane = 0.5f;
            camera.farClipPlane = 50f;
            var m = camera.projectionMatrix;
            // Normalised depth runs from -1 at the near plane to 1 at the far plane, in both
            // projections.
            Assert.Equal(-1f, Ndc(new Vector3(0f, 0f, 0.5f), m).Z, 1e-4f);
            Assert.Equal(1f, Ndc(new Vector3(0f, 0f, 50f), m).Z, 1e-4f);
            // The projection agrees with the viewport conversion.
            var p = new Vector3(1f, -0.7f, 6f);
            var ndc = Ndc(p, m);
            var viewport = camera.WorldToViewportPoint(p);
            // Normalised coordinates run from -1 to 1 and viewport coordinates from 0 to 1, hence
            // adding one and halving.
            Assert.Equal((ndc.X + 1f) / 2f, viewport.X, 1e-4f);
            Assert.Equal((ndc.Y + 1f) / 2f, viewport.Y, 1e-4f);
        }

        static Vector3 Ndc(Vector3 p, Matrix4x4 m)
        {
            // Vector4.Transform treats the point as a row vector, so the matrix must carry its
            // translation in the last row. Dividing by w afterwards gives the perspective its
            // foreshortening.
            var clip = Vector4.Transform(new Vector4(p, 1f), m);
            return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }
    }

    [Fact]
    public void Aspect_and_pixel_rectangle_follow_the_window_and_the_target_texture()
    {
        var camera = MakeCamera(Vector3.Zero);
        camera.rect = new Rect(0f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(0f, 0f, 640f, 720f), camera.pixelRect);
        Assert.Equal(640f / 720f, camera.aspect, 1e-5f);

        var window = (HeadlessWindow)_engine.Loop.Backends.Window;
        // The camera is not touched after the resize, so its aspect must be worked out from the
        // current window: half of 1000 over 500 is 1.
        window.Width = 1000;
        window.Height = 500;
        Assert.Equal(1f, camera.aspect, 1e-5f);
        Assert.Equal(500, camera.pixelWidth);

        // With a target texture the rectangle is a fraction of the texture: half of 256 is 128
        // wide, and 128 / 64 gives aspect 2.
        camera.targetTexture = new RenderTexture(256, 64);
        Assert.Equal(new Rect(0f, 0f, 128f, 64f), camera.pixelRect);
        Assert.Equal(2f, camera.aspect, 1e-5f);
    }

    [Fact]
    public void Cameras_are_kept_in_depth_order_and_main_is_the_first_tagged_main_camera()
    {
        var a = MakeCamera(Vector3.Zero, name: "A");
        var b = MakeCamera(Vector3.Zero, name: "B");
        var c = MakeCamera(Vector3.Zero, name: "C");
        // C keeps its starting depth, which sorts between -1 and 5.
        a.depth = 5f;
        b.depth = -1f;
        Assert.Equal(["B", "C", "A"], Camera.allCameras.Select(x => x.Name));
        Assert.Null(Camera.main);

        a.Tag = "MainCamera";
        c.Tag = "MainCamera";
        // C comes before A in depth order, so it wins although A was created and tagged first.
        Assert.Same(c, Camera.main);
        c.Enabled = false;
        Assert.Same(a, Camera.main);
        // Enabling C again puts it behind A among equals, although it was created later anyway.
        c.Enabled = true;
        // Equal depths keep the order of enabling.
        c.depth = 5f;
        Assert.Equal(["B", "A", "C"], Camera.allCameras.Select(x => x.Name));
        Assert.Equal(3, Camera.allCamerasCount);
    }

    [Fact]
    public void The_culling_mask_tells_which_layers_a_camera_shows()
    {
        var camera = MakeCamera(Vector3.Zero);
        Assert.True(camera.Shows(0) && camera.Shows(31));
        // Bit n of the mask stands for layer n, so only bits 5 and 8 are set here.
        camera.cullingMask = (1 << 5) | (1 << 8);
        Assert.Equal([5, 8], Enumerable.Range(0, 32).Where(camera.Shows));
    }

    /// <summary>Vector equality within a tolerance, for Assert.Equal.</summary>
    private sealed class ApproximateVectors(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
