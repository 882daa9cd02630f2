using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Widgets.Events;
using Widgets.Sprites;

namespace Widgets.Tests;

/// <summary>
/// A headless engine (1280 × 720) with a widget root of the same design size, its camera and a
/// panel: one widget unit is one screen pixel and the panel's origin is the screen's centre.
/// </summary>
internal sealed class WidgetStage : IDisposable
{
    public WidgetStage()
    {
        Engine = new TestEngine();
        Root = new SceneObject("UI Root").AddComponent<WidgetRoot>();
        var cameraObject = WidgetTools.AddChild(Root.SceneObject, "Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 1f;
        Camera.clearFlags = CameraClear.Depth;
        WidgetCamera = cameraObject.AddComponent<WidgetCamera>();
        Panel = WidgetTools.AddChild(cameraObject, "Panel").AddComponent<WidgetPanel>();
    }

    public TestEngine Engine { get; }

    public WidgetRoot Root { get; }

    public Camera Camera { get; }

    public WidgetCamera WidgetCamera { get; }

    public WidgetPanel Panel { get; }

    public ScriptedInput Input => (ScriptedInput)Engine.Loop.Backends.Input;

    public static Vector2 ScreenCentre => new(640f, 360f);

    /// <summary>A child widget of <paramref name="parent"/> (the panel by default) at <paramref name="position"/>, with a hit area when asked.</summary>
    public T Add<T>(string name, Vector2 position, int width = 100, int height = 40, int depth = 0, SceneObject? parent = null, bool hitArea = false)
        where T : Widget, new()
    {
        var widget = WidgetTools.AddWidget<T>(parent ?? Panel.SceneObject, name);
        widget.Transform.LocalPosition = new Vector3(position, 0f);
        widget.width = width;
        widget.height = height;
        widget.depth = depth;
        if (hitArea)
        {
            widget.SceneObject.AddComponent<BoxCollider>();
        }
        return widget;
    }

    /// <summary>A texture of one colour, <paramref name="size"/> pixels square.</summary>
    public static Texture2D Plain(string name, int size = 4) => new(size, size) { Name = name };

    /// <summary>A 64 × 64 atlas with "Frame" (32 × 32 at the top left, borders of 8) and "Dot" (8 × 8 below it).</summary>
    public static WidgetAtlas Atlas()
    {
        var atlas = SceneObject.CreateTemplate("Atlas").AddComponent<WidgetAtlas>();
        atlas.texture = Plain("AtlasTexture", 64);
        atlas.SetSprite(new WidgetSpriteData("Frame", 0, 0, 32, 32, 8, 8, 8, 8));
        atlas.SetSprite(new WidgetSpriteData("Dot", 0, 32, 8, 8, 0, 0, 0, 0));
        return atlas;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Moves the pointer to a point of the panel (widget units from the screen's centre) and runs a frame.</summary>
    public void MoveTo(Vector2 panelPoint)
    {
        var p = ScreenCentre + panelPoint;
        Input.PointerPosition = new Vector2(p.X, 720f - p.Y);
        Step();
    }

    public void Press()
    {
        Input.Press(KeyCode.Mouse0);
        Step();
    }

    public void Release()
    {
        Input.Release(KeyCode.Mouse0);
        Step();
    }

    public void Click(Vector2 panelPoint)
    {
        MoveTo(panelPoint);
        Press();
        Release();
    }

    /// <summary>Holds <paramref name="key"/> down for one frame.</summary>
    public void Tap(KeyCode key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
