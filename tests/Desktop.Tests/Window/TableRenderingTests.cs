using System.Numerics;
using Desktop.Tests.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.Rendering;
using Mirel;

namespace Desktop.Tests.Window;

/// <summary>The table and tiles of the built set in the real window, under the table's own perspective camera.</summary>
[Collection(WindowTests.Name)]
public sealed class TableRenderingTests
{
    private const int RedDragon = 0x35;
    private const int WhiteDragon = 0x37;

    [Fact]
    public void The_table_shows_its_felt_and_tiles_standing_and_lying_show_their_faces()
    {
        using var engine = new WindowedEngine(960, 540);
        BuiltSet.RegisterComponentTypes();
        var table = SceneObject.Instantiate(BuiltSet.Load<SceneObject>("Table/Table.prefab"), null);
        var camera = table.Transform.Find("TableCamera")!.GetComponent<Camera>()!;
        var pool = SpawnPools.Create(MahjongPool.PoolName);
        var template = BuiltSet.Load<SceneObject>("Table/Tile.prefab");
        var tiles = table.Transform.Find("Tiles")!;
        // A hand of 14 standing before the player, faces towards the camera; two discards lying face up.
        var hand = Enumerable.Range(0, 14).Select(i => Place(pool.Spawn(template, tiles), new Vector3((i - 6.5f) * 1.02f, 1.375f / 2f, -10f), Vector3.Zero, i % 2 == 0 ? RedDragon : WhiteDragon)).ToList();
        var red = Place(pool.Spawn(template, tiles), new Vector3(-1.5f, 0.375f, -4f), new Vector3(90f, 0f, 0f), RedDragon);
        var white = Place(pool.Spawn(template, tiles), new Vector3(1.5f, 0.375f, -4f), new Vector3(90f, 0f, 0f), WhiteDragon);
        engine.Step(2);

        var frame = engine.StepAndCapture();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "table-rendering.png"), frame.EncodeToPNG());

        var felt = Around(frame, camera, new Vector3(7f, 0f, 3f), 6);
        Assert.True(felt.All(c => c.g > c.r + 0.08f && c.g > c.b), $"the cloth is not felt green: {felt[0]}");
        // The standing face of a red dragon at the middle of the hand, and a lying one: red ink, no blue frame.
        foreach (var (tile, face) in new[] { (hand[6], Vector3.UnitZ * -0.38f), (red, Vector3.UnitY * 0.38f) })
        {
            var pixels = Around(frame, camera, tile.Transform.Position + face, 10);
            Assert.Contains(pixels, IsIvory);
            Assert.Contains(pixels, c => c.r > 0.55f && c.g < 0.3f && c.b < 0.3f);
            Assert.DoesNotContain(pixels, IsBlue);
        }
        // The white dragon's blue frame.
        foreach (var (tile, face) in new[] { (hand[7], Vector3.UnitZ * -0.38f), (white, Vector3.UnitY * 0.38f) })
        {
            var pixels = Around(frame, camera, tile.Transform.Position + face, 12);
            Assert.Contains(pixels, IsBlue);
            Assert.DoesNotContain(pixels, c => c.r > 0.55f && c.g < 0.3f && c.b < 0.3f);
        }
    }

    private static bool IsIvory(Color c) => c.r > 0.7f && c.g > 0.65f && c.b > 0.5f;

    private static bool IsBlue(Color c) => c.b > 0.4f && c.b > c.r + 0.15f && c.b > c.g + 0.05f;

    private static SceneObject Place(SceneObject tile, Vector3 position, Vector3 rotation, int code)
    {
        tile.Transform.Position = position;
        tile.Transform.EulerAngles = rotation;
        Assert.True(tile.Transform.Find("MJitem/mj_front")!.GetComponent<MeshSprite>()!.SetSprite($"tile_{code:x2}"));
        return tile;
    }

    /// <summary>The frame's pixels in a square of <paramref name="radius"/> around where <paramref name="world"/> appears.</summary>
    private static List<Color> Around(Texture2D frame, Camera camera, Vector3 world, int radius)
    {
        var p = camera.WorldToScreenPoint(world);
        var (cx, cy) = ((int)p.X, (int)p.Y);
        Assert.InRange(cx, radius, frame.width - radius - 1);
        Assert.InRange(cy, radius, frame.height - radius - 1);
        var pixels = new List<Color>();
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                pixels.Add(frame.GetPixel(x, y));
            }
        }
        return pixels;
    }
}
