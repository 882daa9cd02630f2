/*
 * Drives the tile and table prefabs of the packed resource set through the pool, the Lua module
 * and the engine, as the game's scripts would. The constructor loads the tile template and its
 * atlas and opens the pool; each test then spawns or instantiates what it needs. Faces are checked
 * by comparing a mesh's texture coordinates, read by FaceUV, with the sprite's rectangle in the
 * atlas, worked out by Corners. The shadow test also runs the table.Shadows script and steps the
 * engine so that the canvas updates.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Pooling;
using Engine.Rendering;
using Mirel;
using Mirel.SceneFx;
using Testing;
using Widgets.Sprites;

namespace Desktop.Tests.Content;

/// <summary>The table's templates as the built set has them, driven the way the game's scripts do (docs/table.md).</summary>
public sealed class TableTemplateTests : IDisposable
{
    // Finds the component of a tile the pool handed out, binds a table and switches the face by tile code, as a script does.
    private const string SetFaceChunk = """
        return function(board, go, code)
            local view = {}
            CS.Mirel.LuaBehaviour.Bind(board, view)
            local tile = view._controller:GetControl('MahjongBehaviour', '', go.Transform)
            local t = {}
            tile:SetMetaTable(t)
            local face = t._controller:GetControl('MeshSprite', 'MJitem/mj_front')
            return face:SetSprite(string.format('tile_%02x', code))
        end
        """;

    private readonly TestEngine _engine = new();
    private readonly LuaModule _module = new();
    private readonly SpawnPool _pool;
    private readonly SceneObject _template;
    private readonly WidgetAtlas _tiles;

    /// <summary>
    /// The engine and the Lua module already exist here, as field initialisers run first. The
    /// module is published as the shared instance and the component types are registered before any
    /// template is loaded.
    /// </summary>
    public TableTemplateTests()
    {
        LuaModule.Instance = _module;
        BuiltSet.RegisterComponentTypes();
        _template = BuiltSet.Load<SceneObject>("Table/Tile.prefab");
        _tiles = BuiltSet.Load<SceneObject>("Art/Tiles.prefab").GetComponent<WidgetAtlas>()!;
        _pool = SpawnPools.Create(MahjongPool.PoolName);
    }

    /// <summary>
    /// The Lua module goes before the engine, the reverse of the order in which they were made.
    /// </summary>
    public void Dispose()
    {
        _module.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void A_pooled_tile_shows_the_face_of_each_code_a_script_sets_and_only_its_own()
    {
        var first = _pool.Spawn(_template);
        var second = _pool.Spawn(_template);
        var board = new SceneObject("Table");
        // Running the chunk only returns the Lua function; the calls below do the work.
        var setFace = (NLua.LuaFunction)_module.getEvn().DoString(SetFaceChunk, "set face")[0]!;

        // The chunk formats the code as two hex digits, so 0x15 selects "tile_15".
        Assert.Equal(true, setFace.Call(board, first, 0x15)[0]);
        Assert.Equal(true, setFace.Call(board, second, 0x37)[0]);
        Assert.Equal(Corners("tile_15"), FaceUV(first, "MJitem/mj_front"));
        Assert.Equal(Corners("tile_37"), FaceUV(second, "MJitem/mj_front"));

        // Changing the first tile again must leave the second at "tile_37": tiles spawned from one
        // template must not share the texture coordinates of their faces.
        Assert.Equal(true, setFace.Call(board, first, 0x01)[0]);
        Assert.Equal(Corners("tile_01"), FaceUV(first, "MJitem/mj_front"));
        Assert.Equal(Corners("tile_37"), FaceUV(second, "MJitem/mj_front"));
        // No sprite answers to "tile_41", so the call returns false and the tile keeps the face it
        // had.
        Assert.Equal(false, setFace.Call(board, first, 0x41)[0]);
        Assert.Equal(Corners("tile_01"), FaceUV(first, "MJitem/mj_front"));
    }

    [Fact]
    public void A_tile_has_the_parts_its_component_hands_to_scripts_and_its_overlays_ready_but_hidden()
    {
        var tile = _pool.Spawn(_template);
        var behaviour = tile.GetComponent<MahjongBehaviour>()!;

        // Scripts reach these parts through the component's fields, so a reference lost in the
        // prefab would only show up as a null in Lua.
        Assert.All(new object?[] { behaviour.mjMeshParent, behaviour.frontMeshRenderer, behaviour.frontMeshFilter, behaviour.backMeshRenderer,
            behaviour.backMeshFilter, behaviour.boxCollider, behaviour.frontBgMeshRenderer, behaviour.effectTarget, behaviour.frontBg, behaviour.frontBgT }, Assert.NotNull);
        Assert.Same(behaviour, tile.GetComponent<PointerEventNotifier>()!.Proxy);
        Assert.Equal(Corners("tile_back"), FaceUV(tile, "MJitem/mj_back"));
        // The overlays already carry their sprites while their renderers are off, so showing one
        // takes no more than enabling its renderer.
        Assert.Equal(Corners("tile_highlight"), FaceUV(tile, "FrontBg"));
        Assert.Equal(Corners("tile_wildcard"), FaceUV(tile, "MJitem/mj_wild"));
        Assert.False(behaviour.frontBgMeshRenderer!.Enabled);
        Assert.False(tile.Transform.Find("MJitem/mj_wild")!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(new Vector3(1f, 1.375f, 0.75f), behaviour.boxCollider!.size);
    }

    [Fact]
    public void The_table_shows_the_compass_sprite_and_switches_the_turn_lamp()
    {
        var table = SceneObject.Instantiate(BuiltSet.Load<SceneObject>("Table/Table.prefab"), null);
        var atlas = BuiltSet.Load<SceneObject>("Art/Table.prefab").GetComponent<WidgetAtlas>()!;
        var turn = table.Transform.Find("Compass/Turn")!.GetComponent<MeshSprite>()!;

        // The lamp is switched by changing the sprite on its own mesh; the compass beneath must
        // keep its picture.
        Assert.True(turn.SetSprite("compass_turn_left"));

        Assert.Equal(Corners(atlas, "compass"), FaceUV(table, "Compass"));
        Assert.Equal(Corners(atlas, "compass_turn_left"), FaceUV(table, "Compass/Turn"));
        // Same object, not merely an equal picture: BuiltSet.Load does not load a bundle twice, so
        // the cloth's material and this call must meet at one texture.
        Assert.Same(BuiltSet.Load<Texture2D>("Art/Felt.png"), table.Transform.Find("Cloth")!.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        Assert.NotNull(table.Transform.Find("TableCamera")!.GetComponent<Camera>());
    }

    [Fact]
    public void The_shadow_canvas_the_scripts_wire_lays_a_shadow_under_each_tile_on_the_felt_and_none_while_shadows_are_off()
    {
        var table = SceneObject.Instantiate(BuiltSet.Load<SceneObject>("Table/Table.prefab"), null);
        var tiles = table.Transform.Find("Tiles")!;
        // The first two tiles stand on the felt: 0.6875 is half the tile's collider height of
        // 1.375. The third hangs at height 2 and must get no shadow.
        Vector3[] places = [new(-3f, 0.6875f, -10f), new(3f, 0.6875f, -10f), new(0f, 2f, 0f)];
        foreach (var place in places)
        {
            _pool.Spawn(_template, tiles).Transform.Position = place;
        }
        // Runs the game's own shadow script, whose chunk returns a table of functions.
        var shadows = (NLua.LuaTable)_module.getEvn().DoString(Encoding.UTF8.GetString(ContentScripts.Load("table.Shadows")!), "table.Shadows")[0]!;
        // Binds the table object to get its controller, then passes that and the tiles' parent to
        // the script's attach function.
        var attach = (NLua.LuaFunction)_module.getEvn().DoString("""
            return function(shadows, board, tiles)
                local view = {}
                CS.Mirel.LuaBehaviour.Bind(board, view)
                shadows.attach(view._controller, tiles)
            end
            """, "attach")[0]!;
        // Set before attaching and stepping, because the canvas lays shadows at this quality level
        // and none at level 0.
        QualitySettings.SetQualityLevel(QualitySettings.SoftwareRendererLevel);

        attach.Call(shadows, table, tiles);
        _engine.Step();

        var canvas = table.Transform.Find("Shadows")!.GetComponent<ShadowCanvas>()!;
        // Unused shadow items stay in the list scaled to zero, so the scale tells which are shown.
        var shown = canvas.shadowItems.Where(i => i.Transform.LocalScale != Vector3.Zero).ToArray();
        // Positions are rounded to absorb float error and sorted by X, so the order in which the
        // canvas hands out its items does not matter.
        Assert.Equal([(-3f, -10f), (3f, -10f)], shown.Select(i => (MathF.Round(i.Transform.Position.X, 3), MathF.Round(i.Transform.Position.Z, 3))).Order());
        Assert.All(shown, i => Assert.Same(BuiltSet.Load<Texture2D>("Art/TileShadow.png"), i.sprite!.texture));
        Assert.All(shown, i => Assert.True(i.IsActiveAndEnabled));

        QualitySettings.SetQualityLevel(0);
        _engine.Step();
        // One step after the level changes, the items used before must be hidden too.
        Assert.All(canvas.shadowItems, i => Assert.Equal(Vector3.Zero, i.Transform.LocalScale));
    }

    private Vector2[] Corners(string sprite) => Corners(_tiles, sprite);

    /// <summary>The sprite's rectangle in texture coordinates as the picture quad's corners: bottom left, top left, top right, bottom right.</summary>
    private static Vector2[] Corners(WidgetAtlas atlas, string sprite)
    {
        // The rectangle is in pixels, with X and Y the lower left corner, Z the width and W the
        // height. In a 100 by 200 texture, (10, 20, 30, 40) gives left 0.1, bottom 0.1, right 0.4
        // and top 0.3. An unknown sprite name gives index -1 and throws here.
        var r = atlas.spriteRects[atlas.spriteNames.IndexOf(sprite)];
        var (w, h) = ((float)atlas.texture!.width, (float)atlas.texture.height);
        return [new(r.X / w, r.Y / h), new(r.X / w, (r.Y + r.W) / h), new((r.X + r.Z) / w, (r.Y + r.W) / h), new((r.X + r.Z) / w, r.Y / h)];
    }

    /// <summary>
    /// The first four coordinates of the mesh at the given path, in the corner order Corners uses.
    /// A mesh with fewer than four, or a path that does not exist, throws.
    /// </summary>
    private static Vector2[] FaceUV(SceneObject root, string path) => root.Transform.Find(path)!.GetComponent<MeshFilter>()!.GetMeshUV()[..4];
}
