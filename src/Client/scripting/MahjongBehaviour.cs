using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Mirel;

/// <summary>
/// The component of a three-dimensional tile: finds the tile's meshes, background and collider
/// once when created (children "MJitem", "MJitem/mj_front", "MJitem/mj_back", "FrontBg") and
/// hands them to every table bound with <see cref="SetMetaTable"/>, so scripts change a tile
/// without searching it again. Pointer events arrive as for <see cref="Lua3DBehaviour"/>. Tiles
/// are reused from the pool, so the function names found missing are kept across bindings.
/// </summary>
public sealed class MahjongBehaviour : LuaPointerBehaviour
{
    public Transform? mjMeshParent;
    public MeshRenderer? frontMeshRenderer;
    public MeshFilter? frontMeshFilter;
    public MeshRenderer? backMeshRenderer;
    public MeshFilter? backMeshFilter;
    public BoxCollider? boxCollider;
    public MeshRenderer? frontBgMeshRenderer;
    public SceneObject? effectTarget;
    public SceneObject? frontBg;
    public Transform? frontBgT;

    /// <summary>Keeps <paramref name="table"/> (dropping the previous one), writes the tile's references into it, then calls its "awake".</summary>
    public void SetMetaTable(NLua.LuaTable table)
    {
        Keep(table);
        var fields = TableRef!;
        fields.Set("_controller", this);
        fields.Set("_transform", Transform);
        fields.Set("_gameObject", SceneObject);
        fields.Set("_mjMeshParent", mjMeshParent);
        fields.Set("_frontMeshRenderer", frontMeshRenderer);
        fields.Set("_frontMeshFilter", frontMeshFilter);
        fields.Set("_backMeshRenderer", backMeshRenderer);
        fields.Set("_backMeshFilter", backMeshFilter);
        fields.Set("_boxCollider", boxCollider);
        fields.Set("_frontBgMeshRenderer", frontBgMeshRenderer);
        fields.Set("_effectTarget", effectTarget);
        fields.Set("_frontBg", frontBg);
        fields.Set("_frontBgT", frontBgT);
        CallAwake();
    }

    protected override void Awake()
    {
        mjMeshParent = Transform.Find("MJitem");
        var front = Transform.Find("MJitem/mj_front");
        frontMeshRenderer = front?.GetComponent<MeshRenderer>();
        frontMeshFilter = front?.GetComponent<MeshFilter>();
        var back = Transform.Find("MJitem/mj_back");
        backMeshRenderer = back?.GetComponent<MeshRenderer>();
        backMeshFilter = back?.GetComponent<MeshFilter>();
        boxCollider = GetComponent<BoxCollider>();
        frontBgT = Transform.Find("FrontBg");
        frontBgMeshRenderer = frontBgT?.GetComponent<MeshRenderer>();
        effectTarget = mjMeshParent?.SceneObject;
        frontBg = frontBgT?.SceneObject;
        InitNotifier();
    }
}
