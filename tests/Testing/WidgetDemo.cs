using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Widgets;
using Widgets.Controls;
using Widgets.Events;
using Widgets.Text;

namespace Testing;

/// <summary>
/// The demo window of the widget toolkit, built from its template (WidgetDemo.prefab, which names
/// its atlas and font by asset path) under a widget root whose design height is the screen's:
/// a panel with a sliced background, a title in Chinese and English, an input box, a clipped
/// list filled with <see cref="RowCount"/> rows copied from its row template, and two buttons.
/// OK writes a greeting with the input's text into the title (dark: the title's own colour is white, for its markup); Cancel empties the input.
/// </summary>
public sealed class WidgetDemo
{
    public const string AtlasPath = "UI/Demo/DemoAtlas.prefab";
    public const string FontPath = "UI/Demo/DemoFont.ttc";
    public const int RowCount = 50;

    private static readonly Lazy<Font?> _font = new(() => File.Exists(WidgetFonts.SystemFontPath) ? new Font(File.ReadAllBytes(WidgetFonts.SystemFontPath), "DemoFont") : null);

    private WidgetDemo(SceneObject root, Camera camera, SceneObject window)
    {
        Root = root;
        Camera = camera;
        Window = window;
        Title = Find<WidgetLabel>("Title");
        Input = Find<WidgetInput>("Input");
        Ok = Find<WidgetButton>("OkButton");
        Cancel = Find<WidgetButton>("CancelButton");
        List = Find<WidgetScrollView>("List");
        var grid = List.Transform.Find("Grid")!.SceneObject;
        var rowTemplate = List.Transform.Find("Row")!.SceneObject;
        for (var i = 1; i <= RowCount; i++)
        {
            var row = WidgetTools.AddChild(grid, rowTemplate);
            row.Name = $"Row{i:00}";
            row.SetActive(true);
            row.GetComponentInChildren<WidgetLabel>()!.text = $"第 {i} 行  Row {i}";
            Rows.Add(row);
        }
        grid.GetComponent<WidgetGrid>()!.Reposition();
        Ok.onClick.Add(() => Title.text = $"[3a2a18]你好 Hello, {Input.value}![-]");
        Cancel.onClick.Add(() => Input.value = string.Empty);
    }

    public SceneObject Root { get; }

    public Camera Camera { get; }

    public SceneObject Window { get; }

    public WidgetLabel Title { get; }

    public WidgetInput Input { get; }

    public WidgetButton Ok { get; }

    public WidgetButton Cancel { get; }

    public WidgetScrollView List { get; }

    public List<SceneObject> Rows { get; } = [];

    /// <summary>Builds the demo in the running engine for a screen <paramref name="screenHeight"/> pixels tall (one widget unit per pixel).</summary>
    public static WidgetDemo Build(int screenHeight)
    {
        var root = new SceneObject("UI Root");
        var widgetRoot = root.AddComponent<WidgetRoot>();
        widgetRoot.manualHeight = screenHeight;
        var cameraObject = WidgetTools.AddChild(root, "Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.backgroundColor = new Engine.Mathematics.Color(0.16f, 0.28f, 0.24f);
        cameraObject.AddComponent<WidgetCamera>();
        var window = WidgetTools.AddChild(cameraObject, Template());
        return new WidgetDemo(root, camera, window);
    }

    /// <summary>The window template, its atlas (drawn in code) and font (the system CJK face) found by their asset paths.</summary>
    public static SceneObject Template()
    {
        ComponentTypes.RegisterAssembly(typeof(Widget).Assembly);
        using var stream = typeof(WidgetDemo).Assembly.GetManifestResourceStream("Testing.WidgetDemo.prefab")!;
        using var json = JsonDocument.Parse(stream, DescriptionJson.DocumentOptions);
        return new TemplateReader(new DemoAssets(WidgetDemoArt.CreateAtlas(), _font.Value)).Build(json.RootElement, "WidgetDemo.prefab");
    }

    private T Find<T>(string path)
        where T : Component => Window.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"The demo window has no {typeof(T).Name} at {path}.");

    private sealed class DemoAssets(Widgets.Sprites.WidgetAtlas atlas, Font? font) : ITemplateReferenceResolver
    {
        public EngineObject? Resolve(Type type, AssetReference reference) => reference.Path switch
        {
            AtlasPath when type.IsInstanceOfType(atlas) => atlas,
            FontPath => font,
            _ => null,
        };
    }
}
