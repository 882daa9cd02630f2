using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Testing;

/// <summary>
/// A mahjong table scene for rendering and pointer tests and benchmarks: 136 tiles (34 faces, four
/// of each) lying face up in 8 rows of 17 on a green table, under one directional light, seen by a
/// main camera with a physics raycaster, and an event system. Every tile is lit ("Mobile/Diffuse"),
/// shares one material and one atlas texture, and has its own mesh copy whose top face shows its
/// face's cell of the atlas (the other faces show the tile back), and a box collider.
/// </summary>
public sealed class TileTable
{
    public const int Count = 136;
    public const int Columns = 17;
    public const int Rows = 8;

    /// <summary>Tile width, thickness and depth (x, y, z), in world units.</summary>
    public static readonly Vector3 TileSize = new(0.8f, 0.5f, 1.1f);

    private TileTable(Camera camera, SceneObject[] tiles, Material material, Texture2D atlas)
    {
        Camera = camera;
        Tiles = tiles;
        Material = material;
        Atlas = atlas;
    }

    public Camera Camera { get; }

    /// <summary>Row by row from the camera's side, left to right; tile i shows face i / 4.</summary>
    public IReadOnlyList<SceneObject> Tiles { get; }

    public Material Material { get; }

    public Texture2D Atlas { get; }

    /// <summary>Builds the scene into the running engine's active scene.</summary>
    public static TileTable Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 10.5f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.6f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = new Color(0.08f, 0.1f, 0.14f);
        cameraObject.AddComponent<PhysicsRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 0.85f;

        var tableTop = new SceneObject("Table");
        tableTop.Transform.Position = new Vector3(0f, -0.1f, 0f);
        tableTop.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(16f, 0.2f, 11f), Color.white);
        tableTop.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.MobileDiffuse) { Name = "Felt", color = new Color(0.16f, 0.45f, 0.3f) };

        var atlas = TileAtlas.Create();
        var material = new Material(Shader.MobileDiffuse) { Name = "Tiles", mainTexture = atlas };
        var shape = PrimitiveMeshes.Box(TileSize, Color.white);
        shape.colors = [];
        var tiles = new SceneObject[Count];
        for (var i = 0; i < Count; i++)
        {
            var (row, column) = (i / Columns, i % Columns);
            var tile = new SceneObject($"Tile {i}");
            tile.Transform.Position = new Vector3((column - ((Columns - 1) / 2f)) * 0.86f, TileSize.Y / 2f, (row - ((Rows - 1) / 2f)) * 1.18f);
            var filter = tile.AddComponent<MeshFilter>();
            filter.sharedMesh = shape;
            ShowFace(filter.mesh, i / 4);
            tile.AddComponent<MeshRenderer>().sharedMaterial = material;
            tile.AddComponent<BoxCollider>().size = TileSize;
            tiles[i] = tile;
        }
        return new TileTable(camera, tiles, material, atlas);
    }

    /// <summary>Maps the top face of a tile's own mesh to <paramref name="face"/>'s cell and every other face to the back cell.</summary>
    public static void ShowFace(Mesh mesh, int face)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var normals = mesh.normals;
        var uv = mesh.uv;
        for (var v = 0; v < uv.Length; v++)
        {
            var cell = normals[v].Y > 0.5f ? face : TileAtlas.BackCell;
            uv[v] = TileAtlas.CellUv(cell, uv[v]);
        }
        mesh.uv = uv;
    }
}
