/*
 * Covers the small scene and maths helpers in ShareUtils: angle clamping, filling a grid from a
 * template, walking a tree of children, creating objects and converting Unix times. The grid tests
 * share the Grid helper, which builds a known mix of active and inactive children, and compare
 * scales with Shown. An engine is kept for each test because scene objects are made in nearly all
 * of them.
 */
using System.Numerics;
using Engine.Core;
using Mirel;
using Widgets;
using Widgets.Controls;

namespace Client.Tests.Sdk;

public sealed class ShareUtilsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Worked cases: -400 + 360 = -40, which is within -90..90, while 400 - 360 = 40 is cut to 30.
    /// Exactly -360 is not turned to 0, as the wide limits of the last case show.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(400f, 0f, 30f, 30f)]
    [InlineData(10f, 0f, 30f, 10f)]
    [InlineData(-10f, 0f, 30f, 0f)]
    [InlineData(-360f, -400f, 400f, -360f)]
    public void ClampAngle_brings_angles_within_one_turn_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, ShareUtils.ClampAngle(angle, min, max));

    /// <summary>
    /// The grid starts as active, inactive, active. Asking for fewer hides the surplus without
    /// removing it, so 0 still leaves three children; asking for 5 adds two clones.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(5, new[] { true, true, true, true, true })]
    public void SetGridShowNum_shows_exactly_the_number_asked_for(int needNum, bool[] active)
    {
        var (grid, item) = Grid(children: 3, inactive: 1);

        ShareUtils.SetGridShowNum(grid, item, needNum, 0.5f);

        var children = grid.Transform.Children;
        Assert.Equal(active, children.Select(c => c.SceneObject.ActiveSelf));
        // The one that was inactive and every new one from the template are shown at the scale.
        Assert.All(children.Where((c, i) => i < needNum && (i == 1 || i >= 3)), c => Assert.Equal(Shown, c.LocalScale));
        Assert.All(children.Skip(3), c => Assert.Equal("item(Clone)", c.SceneObject.Name));
    }

    /// <summary>
    /// The child at index 0 is active from the start. It takes the new scale when needNum equals
    /// the three existing children, and keeps scale one when children are hidden (2) or added (4).
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Children_already_shown_are_scaled_only_when_the_grid_has_exactly_as_many(int needNum, bool scaled)
    {
        var (grid, item) = Grid(children: 3, inactive: 1);
        ShareUtils.SetGridShowNum(grid, item, needNum, 0.5f);
        Assert.Equal(scaled ? Shown : Vector3.One, grid.Transform.GetChild(0).LocalScale);
    }

    /// <summary>
    /// SetGridShowNum is given one number, 0.5, which applies to x and y while z stays 1.
    /// </summary>
    private static Vector3 Shown => new(0.5f, 0.5f, 1f);

    /// <summary>
    /// The walk is depth first, so "a1" comes before "b". The root itself is neither visited nor
    /// deactivated.
    /// </summary>
    [Fact]
    public void SetAllChild_visits_parents_before_their_children()
    {
        var root = new SceneObject("root");
        var a = WidgetTools.AddChild(root, "a");
        WidgetTools.AddChild(a, "a1");
        WidgetTools.AddChild(root, "b");
        var visited = new List<string>();

        ShareUtils.SetAllChild(root, o => visited.Add(o.Name));
        ShareUtils.SetAllChildActive(root, false);

        Assert.Equal(["a", "a1", "b"], visited);
        Assert.True(root.ActiveSelf);
        Assert.False(a.ActiveSelf);
    }

    /// <summary>
    /// A null parent gives null instead of an object at the top of the scene. The time case adds 90
    /// seconds to the epoch after its conversion to local time.
    /// </summary>
    [Fact]
    public void Objects_are_made_only_under_a_parent_and_unix_times_count_from_the_local_epoch()
    {
        var parent = new SceneObject("parent");
        var made = ShareUtils.NewDontDestroyObject("child", parent.Transform, typeof(WidgetGrid));
        Assert.NotNull(made!.GetComponent<WidgetGrid>());
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Null(ShareUtils.NewDontDestroyObject("orphan", null));
        Assert.Equal(DateTime.UnixEpoch.ToLocalTime().AddSeconds(90), ShareUtils.UnixTimeToWindowsTime(90));
    }

    /// <summary>A grid with <paramref name="children"/> children, the second <paramref name="inactive"/> of them inactive; the first is named "kept".</summary>
    private static (WidgetGrid Grid, SceneObject Item) Grid(int children, int inactive)
    {
        var grid = new SceneObject("grid").AddComponent<WidgetGrid>();
        var item = new SceneObject("item");
        // The template is inactive, yet its clones are expected to be active, so SetGridShowNum
        // has to activate them itself.
        item.SetActive(false);
        for (var i = 0; i < children; i++)
        {
            var child = WidgetTools.AddChild(grid.SceneObject, i == 0 ? "kept" : "child" + i);
            // Index 0 stays active whatever the count, and indices 1 to inactive are switched off:
            // three children with one inactive give true, false, true.
            child.SetActive(i == 0 || i > inactive);
        }
        return (grid, item);
    }
}
