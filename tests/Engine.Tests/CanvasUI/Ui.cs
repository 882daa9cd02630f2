using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;

namespace Engine.Tests.CanvasUI;

/// <summary>Small builders for canvas UI fixtures.</summary>
internal static class Ui
{
    public static Canvas Overlay(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child rectangle placed by its anchors (both at <paramref name="anchor"/>), pivot, anchored position and size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = (RectTransform)obj.AddComponent(typeof(RectTransform));
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Image>();

    /// <summary>The lower left and upper right world corners.</summary>
    public static (Vector2 Min, Vector2 Max) Corners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>A sprite of <paramref name="rect"/> in a texture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Sprite Sprite(int width, int height, Rect rect, float pixelsPerUnit = Engine.Rendering.Sprite.DefaultPixelsPerUnit, Vector4 border = default) =>
        Engine.Rendering.Sprite.Create(new Texture2D(width, height), rect, new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");
}
