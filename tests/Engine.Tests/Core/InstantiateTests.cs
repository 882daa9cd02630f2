/*
 * Checks what `Instantiate` copies, shares and leaves out, and when copies begin to run. Sources
 * are made with `CreateTemplate`, which gives objects that stay inactive in the hierarchy and
 * receive no callbacks. `Linked` has fields for the different copying rules, and `Recorder` shows
 * which callbacks ran.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Copy_remaps_inner_references_and_shares_outer_ones_and_assets()
    {
        var outside = new SceneObject("outside");
        var mesh = new Mesh();
        var template = SceneObject.CreateTemplate("Tile");
        var face = SceneObject.CreateTemplate("Face");
        face.Transform.SetParent(template.Transform, false);
        var link = template.AddComponent<Linked>();
        link.Child = face.Transform;
        link.Outside = outside;
        link.Mesh = mesh;
        link.Count = 7;
        // One entry lies inside the copied tree and one outside, so the list must be rebuilt entry
        // by entry: the first is remapped and the second kept.
        link.Others = [face.Transform, outside.Transform];
        link.Settings = new Linked.Nested { Target = face, Label = "n" };
        link.SetHidden(3);
        link.NotCopied = 9;

        // Passing a component copies its whole object with children and returns the matching
        // component on the copy.
        var copy = EngineObject.Instantiate(link);

        Assert.Equal("Tile(Clone)", copy.SceneObject.Name);
        var copiedFace = copy.Transform.Find("Face")!;
        Assert.NotSame(face.Transform, copiedFace);
        Assert.Same(copiedFace, copy.Child);
        Assert.Same(outside, copy.Outside);
        Assert.Same(mesh, copy.Mesh);
        Assert.Equal(7, copy.Count);
        Assert.Equal([copiedFace, outside.Transform], copy.Others);
        Assert.NotSame(link.Settings, copy.Settings);
        Assert.Same(copiedFace.SceneObject, copy.Settings!.Target);
        // The private field is copied because of `[SerializeField]`, while the public one marked
        // `[NonSerialized]` falls back to 0 instead of 9.
        Assert.Equal(3, copy.Hidden);
        Assert.Equal(0, copy.NotCopied);
    }

    [Fact]
    public void Templates_do_not_run_and_copies_wake_when_active()
    {
        var log = new List<string>();
        var template = SceneObject.CreateTemplate("t");
        var r = template.AddComponent<Recorder>();
        r.Log = log;
        _engine.Step();
        Assert.Empty(log);
        Assert.False(template.ActiveInHierarchy);

        var copy = EngineObject.Instantiate(template);
        Assert.Empty(log);
        // The copy is handed the list explicitly and `second` is not. Its label is the default
        // "r", which gives the entry looked for after the step.
        copy.GetComponent<Recorder>()!.Log = log;
        var second = EngineObject.Instantiate(r);
        Assert.Empty(log);
        Assert.True(second.IsActiveAndEnabled);
        _engine.Step();
        Assert.Contains("r.Start", log);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_values_and_inactive_state()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // A template is inactive in the hierarchy anyway; this clears its own flag, which the copy
        // must inherit.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local offset of 1 is kept under a parent at 5, giving 6. Keeping the world position
        // would have given 1.
        Assert.Equal(6f, copy.Transform.Position.X, 4);
        Assert.False(copy.ActiveSelf);
    }

    /// <summary>
    /// Combines references, an asset, a plain value, a list, a nested serializable object and two
    /// attribute cases, so changing a field here changes which copying rule is covered.
    /// </summary>
    public sealed class Linked : Behaviour
    {
        public Transform? Child;
        public SceneObject? Outside;
        public Mesh? Mesh;
        public int Count;
        public List<Transform> Others = [];
        public Nested? Settings;
        [NonSerialized]
        public int NotCopied;
        [SerializeField]
        private int _hidden;

        public int Hidden => _hidden;

        public void SetHidden(int value) => _hidden = value;

        [Serializable]
        public sealed class Nested
        {
            public SceneObject? Target;
            public string Label = "";
        }
    }
}
