/*
 * Checks loading, unloading and parsing of scenes described in JSON. The constructor adds two
 * descriptions, Table and Lobby, to the built-in list, and the tests load them by name through
 * SceneManager. A load is only requested by the call and takes effect in the next _engine.Step(),
 * so each test steps before it looks for objects. The last two tests need no engine step: they
 * feed malformed text to the parsers and check that the message names the place.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private const string Table = """
        {
          "name": "Table",
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 5, -10],
              "components": [ { "type": "Engine.Rendering.Camera", "fields": { "fieldOfView": 45, "backgroundColor": [0.1, 0.2, 0.3] } } ] },
            { "name": "Board", "active": true, "children": [ { "name": "Seat", "active": false, "scale": [2, 2, 2] } ] }
          ]
        }
        """;

    private readonly TestEngine _engine = new();

    /// <summary>
    /// The _engine field initializer runs before this body, so the engine already exists when the
    /// descriptions are added.
    /// </summary>
    public SceneTests()
    {
        SceneManager.BuiltIn.Add(SceneDescription.Parse(Table));
        SceneManager.BuiltIn.Add(SceneDescription.Parse("""{ "name": "Lobby", "objects": [ { "name": "Hall" } ] }"""));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Loading_builds_the_description_at_the_next_frame()
    {
        var operation = SceneManager.LoadSceneAsync("Table");
        Assert.NotNull(operation);
        // The operation exists but nothing has been built yet; Board appears only after the step
        // below.
        Assert.Null(SceneObject.Find("Board"));
        _engine.Step();

        Assert.True(operation.isDone);
        Assert.Equal("Table", SceneManager.GetActiveScene().Name);
        var camera = Camera.main;
        Assert.NotNull(camera);
        Assert.Equal(45f, camera.fieldOfView);
        Assert.Equal(0.3f, camera.backgroundColor.b, 5);
        Assert.Equal(-10f, camera.Transform.Position.Z);
        // Seat is described as inactive, and it is still found by going through its parent's
        // transform.
        var seat = SceneObject.Find("Board")!.Transform.Find("Seat")!;
        Assert.False(seat.SceneObject.ActiveSelf);
        Assert.Equal(2f, seat.LocalScale.X);
    }

    [Fact]
    public void Single_load_keeps_only_objects_marked_to_survive()
    {
        SceneManager.LoadScene("Table");
        _engine.Step();
        // Created by hand while Table is active, so without the next call it would go the way of
        // Board when Lobby replaces the scene.
        var kept = new SceneObject("Game");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = SceneObject.Find("Board")!;

        SceneManager.LoadScene("Lobby");
        _engine.Step();

        // The variable still refers to the managed object, so IsNull is asked whether the engine
        // has destroyed it; a plain null check would not tell.
        Assert.True(dropped.IsNull());
        Assert.False(kept.IsNull());
        Assert.Same(kept, SceneObject.Find("Game"));
        Assert.NotNull(SceneObject.Find("Hall"));
        Assert.Equal("Lobby", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Additive_load_and_unload_leave_the_other_scene_alone()
    {
        SceneManager.LoadScene("Table");
        _engine.Step();
        SceneManager.LoadScene("Lobby", LoadSceneMode.Additive);
        _engine.Step();
        Assert.NotNull(SceneObject.Find("Hall"));
        // An additive load does not change the active scene, which a single load does.
        Assert.Equal("Table", SceneManager.GetActiveScene().Name);

        var unload = SceneManager.UnloadSceneAsync("Lobby");
        _engine.Step();
        Assert.True(unload!.isDone);
        Assert.Null(SceneObject.Find("Hall"));
        Assert.NotNull(SceneObject.Find("Board"));
    }

    [Fact]
    public void Unknown_scenes_are_reported_not_thrown()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Null(SceneManager.UnloadSceneAsync("Nowhere"));
    }

    /// <summary>
    /// In order: a missing name, an object where the list of objects belongs, and text that lacks
    /// its closing brace. The first two are reported by JSON path; the last is not JSON, so it has
    /// no path to give.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] }""", "$.name")]
    [InlineData("""{ "name": "S", "objects": {} }""", "$.objects")]
    [InlineData("""{ "name": "S" """, "not valid JSON")]
    public void Malformed_descriptions_name_the_fault(string json, string expected)
    {
        var e = Assert.Throws<TemplateFormatException>(() => SceneDescription.Parse(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "No.Such.Type" } ] }""", "unknown component type 'No.Such.Type'")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Engine.Rendering.Camera", "fields": { "fieldOfView": "wide" } } ] }""", "components[0].fields.fieldOfView")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Engine.Rendering.Camera", "fields": { "nothing": 1 } } ] }""", "no field or settable property 'nothing'")]
    [InlineData("""{ "name": "x", "position": [1, 2] }""", "expected 3 numbers")]
    [InlineData("""{ "name": "x", "children": [ 5 ] }""", "children[0]: expected an object")]
    public void Malformed_templates_name_the_place(string json, string expected)
    {
        // Every case is well-formed JSON, so this parse succeeds and the exception has to come
        // from the template reader.
        using var document = System.Text.Json.JsonDocument.Parse(json);
        var e = Assert.Throws<TemplateFormatException>(() => new TemplateReader().Build(document.RootElement));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
