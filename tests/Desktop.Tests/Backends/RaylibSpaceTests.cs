/*
 * Projects points on the CPU with the matrices and the mirrored points that RaylibSpace produces,
 * then compares the result with what the engine's camera should see. One test checks that right
 * stays right and up stays up; the other checks that the triangle order gives front faces the
 * winding OpenGL keeps. Both go through Project and repeat for each camera position. A change to
 * the mirroring, a matrix conversion or the triangle order has to keep all three consistent, or
 * one of these tests fails.
 */
using System.Numerics;
using Desktop.Backends;
using Desktop.Tests.Window;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Testing;

namespace Desktop.Tests.Backends;

/// <summary>
/// Runs engine geometry through the matrices the renderer hands raylib, the way OpenGL applies
/// them (column vectors, counter-clockwise front faces), to check what the window will show and cull.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class RaylibSpaceTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The axis positions include straight above and straight below, where the view direction is
    /// parallel to the world's up axis and LookAt has no natural up to use. The last two are
    /// oblique, so that no component of the view direction is zero.
    /// </summary>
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

    private static Camera LookingAtOrigin(Vector3 position)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    [Theory]
    [MemberData(nameof(CameraPositions))]
    public void Keeps_the_picture_of_an_engine_camera(Vector3 position)
    {
        var camera = LookingAtOrigin(position);
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        // The camera looks at the origin, so the origin must land in the middle of the picture.
        var centre = Project(camera, Matrix4x4.Identity, Vector3.Zero);
        // A point five units ahead and one to the side lies inside the view. A mirrored picture
        // would give it a negative X, and a rolled one would give it a Y other than zero.
        var toRight = Project(camera, Matrix4x4.Identity, (forward * 5f) + right + position);
        var above = Project(camera, Matrix4x4.Identity, (forward * 5f) + up + position);

        Assert.Equal(0f, centre.X, 1e-4f);
        Assert.Equal(0f, centre.Y, 1e-4f);
        Assert.True(toRight.X > 0.1f && MathF.Abs(toRight.Y) < 1e-4f, $"a point to the camera's right shows at {toRight}");
        Assert.True(above.Y > 0.1f && MathF.Abs(above.X) < 1e-4f, $"a point above the camera's view shows at {above}");
        // The engine's own projection agrees on where points show.
        var viewport = camera.WorldToViewportPoint((forward * 5f) + right + position);
        // Viewport coordinates run from 0 to 1 and device coordinates from -1 to 1, so 0.5 becomes
        // 0 and 1 becomes 1.
        Assert.Equal((viewport.X * 2f) - 1f, toRight.X, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(CameraPositions))]
    public void Box_faces_turned_to_the_camera_are_front_facing_for_OpenGL_and_the_others_are_culled(Vector3 position)
    {
        var camera = LookingAtOrigin(position);
        var model = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(new Vector3(10f, 25f, -15f)));
        var mesh = PrimitiveMeshes.Box(Vector3.One, Color.white);
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        var order = RaylibSpace.TriangleOrder.ToArray();
        var facing = 0;

        for (var t = 0; t < triangles.Length; t += 3)
        {
            // The corners are taken in the order the renderer submits them, because that order
            // decides the winding on screen.
            var corners = order.Select(c => vertices[triangles[t + c]]).ToArray();
            var centroid = Vector3.Transform((corners[0] + corners[1] + corners[2]) / 3f, model);
            // A box face is flat, so the first corner's normal serves the whole triangle. The
            // model matrix is a pure rotation, so it can turn normals as it stands.
            var normal = Vector3.TransformNormal(mesh.normals[triangles[t]], model);
            var turnedToCamera = Vector3.Dot(normal, position - centroid) > 0f;
            var screen = corners.Select(v => Project(camera, model, v)).ToArray();
            var counterClockwise = Cross(screen[1] - screen[0], screen[2] - screen[0]) > 0f;

            Assert.True(turnedToCamera == counterClockwise, $"triangle {t / 3} (centroid {centroid}) turned to the camera: {turnedToCamera}, drawn counter-clockwise: {counterClockwise}");
            facing += turnedToCamera ? 1 : 0;
        }
        // A box seen from outside shows one to three faces of two triangles each. The range also
        // keeps the loop from passing when nothing faces the camera.
        Assert.InRange(facing, 2, 6);
    }

    /// <summary>Normalised device coordinates of a mesh point, as OpenGL computes them from raylib's matrices and mirrored point.</summary>
    private static Vector2 Project(Camera camera, Matrix4x4 model, Vector3 meshPoint)
    {
        var point = new Vector4(RaylibSpace.Point(meshPoint), 1f);
        // raylib's matrices are column-vector ones: applying M to v is v times M transposed in System.Numerics.
        var world = Vector4.Transform(point, Matrix4x4.Transpose(RaylibSpace.Transform(model)));
        var eye = Vector4.Transform(world, Matrix4x4.Transpose(RaylibSpace.Transform(camera.worldToCameraMatrix)));
        var clip = Vector4.Transform(eye, Matrix4x4.Transpose(RaylibSpace.Projection(camera.projectionMatrix)));
        // Dividing by W is the perspective step OpenGL performs after the vertex stage.
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>
    /// Positive when b lies counter-clockwise from a with Y pointing up: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
