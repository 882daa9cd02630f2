/*
 * Checks the extension methods that set and read single coordinates, parents, rotation and scale
 * of a scene object. Position methods work in world space and those with Local in their name
 * relative to the parent, so the first test uses a displaced parent to tell them apart.
 */
using System.Numerics;
using Engine.Core;
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class SceneObjectExtensionsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Parenting_keeps_the_world_place_and_single_coordinates_keep_the_others()
    {
        var parent = new SceneObject("parent");
        parent.SetPosition(new Vector3(10, 0, 0));
        var child = new SceneObject("child");
        child.SetPosition(new Vector3(1, 2, 3));
        // The world place stays at x = 1, so with the parent at x = 10 the local x becomes 1 - 10
        // = -9.
        child.SetParent(parent);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(-9, child.GetLocalPositionX());
        Assert.Equal(1, child.GetPositionX());

        child.SetLocalPositionY(5);
        child.SetPositionZ(-4);
        Assert.Equal(new Vector3(-9, 5, -4), child.Transform.LocalPosition);
        child.SetPositionX(0);
        Assert.Equal((0f, 5f, -4f), (child.GetPositionX(), child.GetPositionY(), child.GetPositionZ()));

        // The cast picks the overload that takes a Transform. Detaching keeps the world place, so
        // the local position becomes (0, 5, -4).
        child.SetParent((Transform?)null);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(0, 5, -4), child.Transform.LocalPosition);
    }

    [Fact]
    public void Rotation_in_degrees_and_scale_shortcuts()
    {
        var obj = new SceneObject("obj");
        obj.SetLocalRotation(0, 90, 0);
        var forward = obj.Transform.Forward;
        // A quarter turn about Y brings forward onto the X axis; five decimals allow for float
        // rounding.
        Assert.Equal(1f, forward.X, 5);
        Assert.Equal(0f, forward.Z, 5);
        obj.SetLocalScale(2, 3, 4);
        Assert.Equal(new Vector3(2, 3, 4), obj.Transform.LocalScale);
        obj.SetLocalScaleZero();
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        obj.SetLocalScaleOne();
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }
}
