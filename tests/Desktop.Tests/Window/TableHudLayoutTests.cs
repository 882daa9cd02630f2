using System.Numerics;
using System.Text.Json;
using Desktop.Tests.Content;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Ostrand.Binding;
using Testing;

namespace Desktop.Tests.Window;

/// <summary>
/// The table's HUD plates (UI/Table.prefab) and the melds of every seat (placed by the game's
/// table.Layout) as they fall on the real window at sizes from 640 × 480 up, under the table's
/// own camera: the plates stay inside the window and no meld tile lies under a plate.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class TableHudLayoutTests
{
    private const float DesignWidth = 1280f;
    private const float DesignHeight = 720f;

    [Theory]
    [InlineData(640, 480)]
    [InlineData(900, 600)]
    [InlineData(1280, 720)]
    [InlineData(1600, 720)]
    public void The_plates_stay_in_the_window_and_no_meld_lies_under_one(int width, int height)
    {
        using var engine = new WindowedEngine(width, height);
        BuiltSet.RegisterComponentTypes();
        var table = SceneObject.Instantiate(BuiltSet.Load<SceneObject>("Table/Table.prefab"), null);
        var camera = table.Transform.Find("TableCamera")!.GetComponent<Camera>()!;
        engine.Step();

        using var lua = new LuaHost();
        lua.AddLoader(ContentScripts.Load);
        var plates = Plates(lua, width, height);
        foreach (var (name, rect) in plates)
        {
            Assert.True(rect.x >= 0 && rect.y >= 0 && rect.max.X <= width && rect.max.Y <= height, $"{name} at {rect} leaves the {width}x{height} window");
        }
        foreach (var (seat, centre) in MeldTiles(lua))
        {
            var corners = new[] { new Vector3(-0.5f, 0f, -0.69f), new Vector3(0.5f, 0f, -0.69f), new Vector3(-0.5f, 0f, 0.69f), new Vector3(0.5f, 0f, 0.69f) }
                .Select(c => camera.WorldToScreenPoint(centre + c))
                .Select(p => new Vector2(p.X, height - p.Y))
                .ToList();
            foreach (var (name, rect) in plates)
            {
                Assert.False(corners.Any(rect.Contains), $"a meld tile of seat view {seat} at {centre} lies under {name} at {width}x{height}");
            }
            Assert.All(corners, c => Assert.True(c.X >= 0 && c.X <= width && c.Y >= 0 && c.Y <= height, $"a meld tile of seat view {seat} at {centre} is outside the {width}x{height} window"));
        }
    }

    /// <summary>The centre of every meld tile of a table where each seat has declared four melds (this seat holding two tiles).</summary>
    private static List<(int Seat, Vector3 Centre)> MeldTiles(LuaHost lua)
    {
        var text = (string)lua.DoString("""
            local Layout = require 'table.Layout'
            local melds = {}
            for m = 1, 4 do melds[m] = { kind = m == 2 and 'MELD_CONCEALED_KONG' or 'MELD_EXPOSED_KONG', tiles = { 1, 1, 1, 1 } } end
            local out = {}
            for v = 0, 3 do
                for _, row in ipairs(Layout.melds(v, melds, 2)) do
                    for _, p in ipairs(row) do out[#out + 1] = string.format('%d %.3f %.3f %.3f', v, p.x, p.y, p.z) end
                end
            end
            return table.concat(out, ';')
            """, "melds")[0]!;
        return [.. text.Split(';').Select(entry =>
        {
            var f = entry.Split(' ');
            return (int.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), new Vector3(Number(f[1]), Number(f[2]), Number(f[3])));
        })];
    }

    private static float Number(string text) => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The plates of the HUD in window pixels (origin top left): where the window keeps them
    /// (table.Hud), scaled as the widget root lays out its 1280 × 720 design on this window.
    /// </summary>
    private static List<(string Name, Rect Rect)> Plates(LuaHost lua, int width, int height)
    {
        var path = Path.Combine(ContentScripts.RepositoryRoot(), "content", "bundles", "UI", "Table.prefab");
        using var prefab = JsonDocument.Parse(File.ReadAllText(path));
        var aspect = width / (float)height;
        var activeHeight = aspect < DesignWidth / DesignHeight ? MathF.Round(DesignWidth / aspect) : DesignHeight;
        var scale = height / activeHeight;
        var plates = prefab.RootElement.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == "Plates");
        return [.. plates.GetProperty("children").EnumerateArray().Select(p =>
        {
            var position = p.GetProperty("position");
            var fields = p.GetProperty("components")[0].GetProperty("fields");
            var (w, h) = (fields.GetProperty("width").GetSingle() * scale, fields.GetProperty("height").GetSingle() * scale);
            var x = (width / 2f) + (position[0].GetSingle() * scale);
            var name = p.GetProperty("name").GetString()!;
            var kept = Convert.ToSingle(lua.DoString($"""
                local Hud = require 'table.Hud'
                local top = false
                for _, path in ipairs(Hud.TOP) do top = top or path == 'Plates/{name}' end
                return Hud.y({position[1].GetSingle().ToString(System.Globalization.CultureInfo.InvariantCulture)}, top, {width}, {height})
                """, "hud")[0], System.Globalization.CultureInfo.InvariantCulture);
            var y = (height / 2f) - (kept * scale);
            return (name, new Rect(x - (w / 2), y - (h / 2), w, h));
        })];
    }
}
