using Engine.Scenes;

namespace Desktop.Demo;

/// <summary>The built-in first scene: the start-up component, the UI root with its camera (kept across scene loads), a camera and a few coloured boxes turning slowly.</summary>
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
              "components": [ { "type": "{{typeof(Widgets.WidgetRoot).FullName}}", "fields": { "fitWidth": true } }, { "type": "{{typeof(Mirel.KeepAlive).FullName}}", "fields": { "id": "UI Root" } } ],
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
              "name": "Main Camera", "tag": "MainCamera", "position": [0, 2.4, -7.5], "rotation": [16, 0, 0],
              "components": [
                { "type": "Engine.Rendering.Camera", "fields": { "fieldOfView": 50, "backgroundColor": [0.09, 0.11, 0.15], "cullingMask": {{~(1 << Mirel.UIRoot.Layer)}} } }
              ]
            },
            {
              "name": "Red Box", "position": [-2.4, 0, 0], "rotation": [0, 30, 0],
              "components": [
                { "type": "{{typeof(DemoBox).FullName}}", "fields": { "size": [1.4, 1.4, 1.4], "color": [0.92, 0.26, 0.21] } },
                { "type": "{{typeof(Spinner).FullName}}", "fields": { "degreesPerSecond": [0, 25, 0] } }
              ]
            },
            {
              "name": "Green Box", "position": [0, 0.3, 0.8], "rotation": [20, 45, 0],
              "components": [
                { "type": "{{typeof(DemoBox).FullName}}", "fields": { "size": [1.2, 2, 1.2], "color": [0.27, 0.8, 0.35] } },
                { "type": "{{typeof(Spinner).FullName}}", "fields": { "degreesPerSecond": [0, -18, 0] } }
              ]
            },
            {
              "name": "Blue Box", "position": [2.4, 0, 0], "rotation": [0, -20, 0],
              "components": [
                { "type": "{{typeof(DemoBox).FullName}}", "fields": { "size": [1.4, 1.4, 1.4], "color": [0.25, 0.45, 0.95] } },
                { "type": "{{typeof(Spinner).FullName}}", "fields": { "degreesPerSecond": [12, 20, 0] } }
              ]
            },
            {
              "name": "Table", "position": [0, -1.2, 0.5],
              "components": [
                { "type": "{{typeof(DemoBox).FullName}}", "fields": { "size": [8, 0.2, 4.5], "color": [0.12, 0.42, 0.3] } }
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
        ComponentTypes.RegisterAssembly(typeof(DemoScene).Assembly);
        SceneManager.BuiltIn.Add(SceneDescription.Parse(_json));
    }
}
