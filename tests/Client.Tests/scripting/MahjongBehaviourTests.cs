/*
 * Checks how MahjongBehaviour ties a tile's scene objects to a Lua table, and how UV edits treat
 * shared meshes. The constructor adds the behaviour to a tile built by Tile and publishes it to
 * Lua as the global tile, which the test scripts bind through SetMetaTable. Scripts report through
 * note, and the tests compare the collected log as one string joined by spaces. Clicks are sent by
 * Click through the engine's event system.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using Mirel;

namespace Client.Tests.Scripting;

public sealed class MahjongBehaviourTests : IDisposable
{
    private readonly BoundScripts _scripts = new();
    private readonly SceneObject _tile = Tile();
    private readonly MahjongBehaviour _behaviour;

    public MahjongBehaviourTests()
    {
        // The tile's children and components already exist at this point, because Tile ran in the
        // field initializer.
        _behaviour = _tile.AddComponent<MahjongBehaviour>();
        using var globals = _scripts.Host.GetGlobalTable("_G")!;
        globals.Set("tile", _behaviour);
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void A_bound_table_holds_the_tiles_parts_before_its_awake_runs()
    {
        // The awake function checks each field by name, then that its first two arguments are the
        // same table and the third is the component. The last note prints false because
        // getmetatable on a host object yields that value instead of the real metatable.
        _scripts.Run("""
            A = { awake = function(self, t, c)
                local names = { '_controller', '_transform', '_gameObject', '_mjMeshParent', '_frontMeshRenderer', '_frontMeshFilter',
                    '_backMeshRenderer', '_backMeshFilter', '_boxCollider', '_frontBgMeshRenderer', '_effectTarget', '_frontBg', '_frontBgT' }
                for _, name in ipairs(names) do note(name .. '=' .. tostring(self[name] ~= nil)) end
                note(tostring(rawequal(self, t) and c == tile and self._frontMeshFilter == tile.frontMeshFilter))
                note(self._frontBg.Name .. ' ' .. self._effectTarget.Name .. ' ' .. tostring(getmetatable(self._boxCollider)))
            end }
            tile:SetMetaTable(A)
            """);
        Assert.Equal(
            "_controller=true _transform=true _gameObject=true _mjMeshParent=true _frontMeshRenderer=true _frontMeshFilter=true "
            + "_backMeshRenderer=true _backMeshFilter=true _boxCollider=true _frontBgMeshRenderer=true _effectTarget=true _frontBg=true _frontBgT=true "
            + "true FrontBg MJitem false",
            _scripts.Log());
        Assert.Same(_tile.GetComponent<BoxCollider>(), _behaviour.boxCollider);
        Assert.Same(_tile.Transform.Find("MJitem/mj_back")!.GetComponent<MeshFilter>(), _behaviour.backMeshFilter);
    }

    /// <summary>
    /// A handles click 2. B has no onPointerClick, so click 3 logs nothing and does not fall back
    /// to A. C does define it, but the name was found missing under B and stays so, which is why
    /// click 4 is silent too.
    /// </summary>
    [Fact]
    public void Clicks_reach_the_last_bound_table_and_missing_names_are_kept_across_bindings()
    {
        _scripts.Run("""
            tile:SetMetaTable({ name = 'A', awake = function(self) note('awake ' .. self.name) end,
                onPointerClick = function(self, e) note(self.name .. ' click ' .. e.clickCount) end })
            """);
        Click(2);
        _scripts.Run("tile:SetMetaTable({ name = 'B', awake = function(self) note('awake ' .. self.name) end })");
        Click(3);
        _scripts.Run("tile:SetMetaTable({ name = 'C', onPointerClick = function(self) note(self.name .. ' click') end })");
        Click(4);
        Assert.Equal("awake A A click 2 awake B", _scripts.Log());
    }

    [Fact]
    public void Uv_changes_reach_the_shared_mesh_or_only_the_own_one()
    {
        var filter = _behaviour.frontMeshFilter!;
        var other = new SceneObject("other").AddComponent<MeshFilter>();
        other.sharedMesh = filter.sharedMesh;
        using var log = new LogCapture();

        // Index 1 is written twice and the later value wins. Index 9 lies outside the quad's
        // vertices, so it costs one warning without stopping the other writes.
        filter.SetShareMeshUV(new UVData(1, 0.5f, 0.5f), new UVData(1, 0.25f, 0.75f), new UVData(9, 1, 1));
        Assert.Equal(new Vector2(0.25f, 0.75f), other.GetShareMeshUV()[1]);
        Assert.Single(log.Messages(LogType.Warning));

        // SetMeshUV gives this filter a mesh of its own before writing: the other filter keeps
        // zero at index 0, and the two no longer share a mesh.
        _scripts.Run("local f = tile.frontMeshFilter f:SetMeshUV(CS.Mirel.UVData(0, 0.125, 1))");
        Assert.Equal(new Vector2(0.125f, 1), filter.GetMeshUV()[0]);
        Assert.Equal(Vector2.Zero, other.GetShareMeshUV()[0]);
        Assert.NotSame(other.sharedMesh, filter.sharedMesh);
    }

    /// <summary>
    /// Delivers the event straight to the tile's handlers without a raycast, so neither pointer
    /// position nor collider matters.
    /// </summary>
    private void Click(int count) =>
        ExecuteEvents.Execute(_tile, new PointerEventData(null) { clickCount = count }, ExecuteEvents.pointerClickHandler);

    /// <summary>The tile template's shape: body with face and back meshes, face background, collider, notifier.</summary>
    private static SceneObject Tile()
    {
        var tile = new SceneObject("Tile");
        tile.AddComponent<BoxCollider>();
        tile.AddComponent<PointerEventNotifier>();
        SceneObject Child(string name, Transform parent)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(parent);
            return child;
        }
        // The names MJitem, mj_back and FrontBg are matched by the assertions above, so renaming a
        // child here breaks them.
        var body = Child("MJitem", tile.Transform);
        foreach (var part in new[] { Child("mj_front", body.Transform), Child("mj_back", body.Transform) })
        {
            part.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Quad(Vector2.One);
            part.AddComponent<MeshRenderer>();
        }
        Child("FrontBg", tile.Transform).AddComponent<MeshRenderer>();
        return tile;
    }
}
