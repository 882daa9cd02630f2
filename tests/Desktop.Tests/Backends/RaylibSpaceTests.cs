using System.Numerics;
using Desktop.Backends;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Backends;

/// <summary>
/// Projects engine geometry the way OpenGL under raylib does (right-handed look-at and perspective,
/// counter-clockwise front faces) to check what the window will show and cull.
/// </summary>
public class RaylibSpaceTests
{
    private const float Aspect = 16f / 9f;

    public static TheoryData<Vector3> CameraPositions => new()
    {
        new Vector3(0, 0, -5),
        new Vector3(0, 0, 5),
        new Vector3(-5, 0, 0),
        new Vector3(5, 0, 0),
        new Vector3(0, 5, 0),
        new Vector3(0, -5, 0),
        new Vector3(3, 4, -6),
        new Vector3(-2, -3, 4),
    };

    [Theory]
    [MemberData(nameof(CameraPositions))]
    public void Keeps_the_picture_of_an_engine_camera(Vector3 position)
    {
        var rotation = LookRotation(position, Vector3.Zero);
        var camera = RaylibSpace.Camera(position, rotation, 60f, orthographic: false);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        var centre = Project(camera, Vector3.Zero);
        var toRight = Project(camera, (forward * 5f) + right + position);
        var above = Project(camera, (forward * 5f) + up + position);

        Assert.Equal(0f, centre.X, 1e-4f);
        Assert.Equal(0f, centre.Y, 1e-4f);
        Assert.True(toRight.X > 0.1f && MathF.Abs(toRight.Y) < 1e-4f, $"a point to the camera's right shows at {toRight}");
        Assert.True(above.Y > 0.1f && MathF.Abs(above.X) < 1e-4f, $"a point above the camera's view shows at {above}");
    }

    [Theory]
    [MemberData(nameof(CameraPositions))]
    public void Box_faces_turned_to_the_camera_are_front_facing_for_OpenGL_and_the_others_are_culled(Vector3 position)
    {
        var rotation = LookRotation(position, Vector3.Zero);
        var camera = RaylibSpace.Camera(position, rotation, 60f, orthographic: false);
        var mesh = PrimitiveMeshes.Box(Vector3.One, Engine.Mathematics.Color.white);
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        var order = RaylibSpace.TriangleOrder.ToArray();
        var facing = 0;

        for (var t = 0; t < triangles.Length; t += 3)
        {
            var corners = order.Select(c => vertices[triangles[t + c]]).ToArray();
            var centroid = (corners[0] + corners[1] + corners[2]) / 3f;
            var turnedToCamera = Vector3.Dot(OutwardNormal(centroid), position - centroid) > 0f;
            var screen = corners.Select(v => Project(camera, v)).ToArray();
            var counterClockwise = Cross(screen[1] - screen[0], screen[2] - screen[0]) > 0f;

            Assert.True(turnedToCamera == counterClockwise, $"triangle {t / 3} (centroid {centroid}) turned to the camera: {turnedToCamera}, drawn counter-clockwise: {counterClockwise}");
            facing += turnedToCamera ? 1 : 0;
        }
        Assert.InRange(facing, 2, 6);
    }

    private static Vector2 Project(Camera3D camera, Vector3 enginePoint)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, Aspect, 0.1f, 100f);
        var clip = Vector4.Transform(new Vector4(RaylibSpace.Point(enginePoint), 1f), view * projection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>Engine rotation whose forward (+Z) points from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = MathF.Atan2(-d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)));
        return Euler.ToQuaternion(new Vector3(pitch, yaw, 0f) * (180f / MathF.PI));
    }

    /// <summary>Outward normal of the unit box's face that holds a point of it: its largest coordinate's axis.</summary>
    private static Vector3 OutwardNormal(Vector3 onFace)
    {
        var a = Vector3.Abs(onFace);
        return a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(onFace.X), 0, 0)
            : a.Y >= a.Z ? new Vector3(0, MathF.Sign(onFace.Y), 0)
            : new Vector3(0, 0, MathF.Sign(onFace.Z));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
