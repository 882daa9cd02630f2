/*
 * Exercises the object tree: lookup by path, world values through parents, component searches,
 * sibling order and `SendMessage`. Each test builds its own small tree in a fresh engine and
 * checks what the transforms or objects report. `Marker` is an empty component that serves as a
 * search target, and `Receiver` records the messages that reach it.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Find_follows_paths_of_active_objects_only()
    {
        var root = new SceneObject("UI Root");
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(camera.Transform);
        hidden.SetActive(false);

        // A path and a bare name both reach the camera, so a bare name matches below the roots
        // too. A leading slash ties the first name to a root object, which is why "/Camera" finds
        // nothing.
        Assert.Same(camera, SceneObject.Find("UI Root/Camera"));
        Assert.Same(camera, SceneObject.Find("/UI Root/Camera"));
        Assert.Same(camera, SceneObject.Find("Camera"));
        Assert.Null(SceneObject.Find("/Camera"));
        Assert.Null(SceneObject.Find("UI Root/Camera/Hidden"));
        // `Transform.Find` walks down from a known transform and does reach inactive objects,
        // unlike the static `SceneObject.Find`.
        Assert.Same(hidden.Transform, root.Transform.Find("Camera/Hidden"));
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_survive_reparenting()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +Z (forward) into +X; the parent's scale doubles the offset.
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);

        // With no parent left, the local values must take over what the chain supplied: the
        // parent's scale of 2 moves into the child's own local scale, and its yaw into the child's
        // rotation.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(new Vector3(2, 2, 2), child.Transform.LocalScale);
        AssertClose(Vector3.UnitX, child.Transform.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(80f, 270f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Different angle triples can describe one rotation, so the angles read back are applied
        // to a second object and the rotations are compared. The absolute value is taken because q
        // and -q are the same rotation.
        var again = new SceneObject("f").Transform;
        again.LocalEulerAngles = back;
        Assert.True(MathF.Abs(Quaternion.Dot(t.LocalRotation, again.LocalRotation)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var inactive = new SceneObject("inactive");
        inactive.Transform.SetParent(child.Transform);
        inactive.SetActive(false);
        var mark = child.AddComponent<Marker>();
        // This marker sits on an inactive object, so searches must skip it unless they are told to
        // include inactive ones.
        var hiddenMark = inactive.AddComponent<Marker>();

        Assert.Same(mark, root.GetComponentInChildren<Marker>());
        Assert.Equal([mark], root.GetComponentsInChildren<Marker>());
        Assert.Equal([mark, hiddenMark], root.GetComponentsInChildren<Marker>(includeInactive: true));
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(child.Transform);
        Assert.Same(mark, leaf.GetComponentInParent<Marker>());
        // The parent search starts at the object itself, and since that object is inactive the
        // flag is needed even to find its own component.
        Assert.Same(hiddenMark, inactive.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Null(root.GetComponent<Marker>());
    }

    [Fact]
    public void Reparenting_under_own_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Allowing this would make a loop, and walks up or down the tree would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Sibling_order_is_kept_and_changeable()
    {
        var p = new SceneObject("p").Transform;
        var names = new[] { "x", "y", "z" };
        foreach (var n in names)
        {
            new SceneObject(n).Transform.SetParent(p);
        }
        // Moving index 2 to the front shifts the others back without reordering them: x, y, z
        // becomes z, x, y.
        p.GetChild(2).SetAsFirstSibling();
        Assert.Equal(["z", "x", "y"], p.Children.Select(c => c.Name));
        Assert.Equal(0, p.Find("z")!.GetSiblingIndex());
    }

    [Fact]
    public void SendMessage_calls_matching_methods_and_reports_missing_receivers()
    {
        var obj = new SceneObject("msg");
        var receiver = obj.AddComponent<Receiver>();
        // Both receiving methods are private, so the lookup goes by name regardless of access,
        // with or without an argument.
        obj.SendMessage("OnResponse", "hello");
        obj.SendMessage("Ping");
        Assert.Equal(["hello", "ping"], receiver.Received);

        var errors = new List<string>();
        void OnLog(string m, string s, Engine.Diagnostics.LogType t) => errors.Add(m);
        // The event is static and outlives the test, so the handler is removed in the `finally`
        // block even when a call throws.
        Engine.Diagnostics.EngineLog.MessageReceivedThreaded += OnLog;
        try
        {
            obj.SendMessage("Nobody");
            // The option silences the missing receiver report, so the two sends leave a single
            // message in the list.
            obj.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);
        }
        finally
        {
            Engine.Diagnostics.EngineLog.MessageReceivedThreaded -= OnLog;
        }
        Assert.Equal(["SendMessage Nobody has no receiver!"], errors);
    }

    /// <summary>
    /// Rotations go through floating-point trigonometry, so vectors are compared by distance rather
    /// than exactly.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Marker : Behaviour;

    private sealed class Receiver : Behaviour
    {
        public List<string> Received { get; } = [];

        private void OnResponse(string text) => Received.Add(text);

        private void Ping() => Received.Add("ping");
    }
}
