using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A stand-in for a screen of UI widgets over the table: an orthographic camera drawn after the
/// main one (clearing depth only) showing <c>count</c> textured, alpha-blended quads of 48 × 24
/// pixels in rows across the screen, one unit per pixel.
/// </summary>
internal static class WidgetLayer
{
    public const int Layer = 5;

    public static void Build(int count, int screenWidth, int screenHeight)
    {
        var eye = new SceneObject("UI Camera") { Layer = Layer };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = screenHeight / 2f;
        camera.depth = 1f;
        camera.clearFlags = CameraClear.Depth;
        camera.cullingMask = 1 << Layer;
        Camera.main!.cullingMask = ~(1 << Layer);

        var texture = new Texture2D(8, 8);
        for (var i = 0; i < 64; i++)
        {
            texture.SetPixel(i % 8, i / 8, new Color(0.9f, 0.8f, 0.3f, (i % 8) / 8f));
        }
        texture.Apply();
        var material = new Material(Shader.UnlitTransparent) { mainTexture = texture };
        var quad = PrimitiveMeshes.Quad(new Vector2(48f, 24f));
        var perRow = screenWidth / 52;
        for (var i = 0; i < count; i++)
        {
            var widget = new SceneObject("Widget " + i) { Layer = Layer };
            widget.Transform.Position = new Vector3(((i % perRow) * 52f) - (screenWidth / 2f) + 26f, (screenHeight / 2f) - 14f - ((i / perRow) * 28f), 0f);
            widget.AddComponent<MeshFilter>().sharedMesh = quad;
            widget.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }
}
