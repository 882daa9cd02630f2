using Engine.Scenes;

namespace Desktop.Demo;

/// <summary>
/// The built-in first scene: the start-up component, the UI root with its camera and the event
/// system (kept across scene loads; the event system takes pointer events to 3D objects such as the
/// table's tiles), and a background camera that only clears the screen, below every camera the
/// game adds (the table's draws at depth −1).
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    private static readonly string _json = $$"""
        {
          "name": "{{Name}}",
          "objects": [
            { "name": "StartUp", "components": [ { "type": "{{typeof(Mirel.StartUp).FullName}}" } ] },
            {
              "name": "{{Mirel.UIRoot.RootName}}", "layer": {{Mirel.UIRoot.Layer}},
              "components": [ { "type": "{{typeof(Widgets.WidgetRoot).FullName}}", "fields": { "fitWidth": true } }, { "type": "{{typeof(Mirel.KeepAlive).FullName}}", "fields": { "id": "UI Root" } }, { "type": "Engine.EventSystems.EventSystem" } ],
              "children": [
                {
                  "name": "{{Mirel.UIRoot.CameraName}}", "layer": {{Mirel.UIRoot.Layer}},
                  "components": [
                    { "type": "Engine.Rendering.Camera", "fields": { "orthographic": true, "orthographicSize": 1, "clearFlags": "Depth", "cullingMask": {{1 << Mirel.UIRoot.Layer}}, "depth": {{Mirel.UIRoot.CameraDepth}} } },
                    { "type": "{{typeof(Widgets.Events.WidgetCamera).FullName}}" }
                  ]
                }
              ]
            },
            {
              "name": "Background Camera",
              "components": [
                { "type": "Engine.Rendering.Camera", "fields": { "depth": -2, "backgroundColor": [0.09, 0.11, 0.15], "cullingMask": 0 } }
              ]
            }
          ]
        }
        """;

    /// <summary>Registers the scene with the running engine's built-in scenes, and the component types it names.</summary>
    public static void Register()
    {
        ComponentTypes.RegisterAssembly(typeof(Mirel.StartUp).Assembly);
        ComponentTypes.RegisterAssembly(typeof(Widgets.Widget).Assembly);
        SceneManager.BuiltIn.Add(SceneDescription.Parse(_json));
    }
}
