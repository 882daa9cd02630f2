using System.Text;
using Engine.Mathematics;
using Engine.Rendering;

namespace Testing;

/// <summary>
/// The content folder of the loader tests and benchmarks (a "bundles" folder for ResPack): a
/// window template that uses a texture and an atlas (whose template uses its own texture), a
/// model with a controller, its placeholder and a clip folder, a scene and a sound.
/// </summary>
public static class ResourceTestContent
{
    public const string Login = "UI/Login.prefab";
    public const string Background = "UI/Bg.png";
    public const string AtlasTexture = "atlas/Common.png";

    /// <summary>The atlas name <c>WidgetAtlasLoad</c> takes: its path below "atlas/".</summary>
    public const string AtlasName = "Common.prefab";
    public const string Atlas = "atlas/" + AtlasName;
    public const string Click = "Sound/Click.wav";
    public const string Table = "Scenes/Table.scene";
    public const string Hero = "Models/Hero.prefab";

    /// <summary>Every asset a loader test reads, as authored (scene and clips aside).</summary>
    public static readonly string[] Assets = [Login, Background, AtlasTexture, Atlas, Click, Hero];

    /// <summary>The component of <see cref="Login"/> (<see cref="LoginView"/>), registered before loading.</summary>
    public const string LoginViewType = "Testing.LoginView";

    public const int BackgroundWidth = 4;
    public const int BackgroundHeight = 2;
    public const int ClickFrames = 441;
    public const int ClickFrequency = 22050;

    /// <summary>Writes the content under <paramref name="contentFolder"/>/bundles.</summary>
    public static void Write(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var bundles = Path.Combine(contentFolder, "bundles");
        void Add(string path, byte[] bytes)
        {
            var file = Path.Combine(bundles, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        void Text(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

        Add(Background, Png(BackgroundWidth, BackgroundHeight, Color.red));
        Add(AtlasTexture, Png(8, 8, Color.blue));
        Text(Atlas, """
            { "name": "Common", "components": [ { "type": "Engine.Rendering.TextureAtlas", "fields": {
              "texture": { "asset": "atlas/Common.png" }, "spriteNames": [ "btn", "icon" ],
              "spriteRects": [ [0, 0, 4, 4], [4, 4, 4, 4] ] } } ] }
            """);
        Text(Login, $$"""
            { "name": "Login", "components": [ { "type": "{{LoginViewType}}", "fields": {
              "background": { "asset": "UI/Bg.png" }, "atlas": { "asset": "atlas/Common.prefab" } } } ],
              "children": [ { "name": "Button" } ] }
            """);
        Text(Hero, """
            { "name": "Hero", "children": [ { "name": "Body", "components": [ { "type": "Engine.Animation.Animator",
              "fields": { "runtimeAnimatorController": { "asset": "Models/Hero.controller" } } } ] } ] }
            """);
        Text("Models/Hero.controller", """{ "clips": [ { "asset": "Models/Hero.anims/Idle.anim" }, { "asset": "Models/Hero.anims/Run.anim" } ] }""");
        Text("Models/Hero_empty.controller", """{ "clips": [ { "name": "idle" }, { "name": "run" } ] }""");
        Text("Models/Hero.anims/Idle.anim", """{ "length": 1.5, "isLooping": true }""");
        Text("Models/Hero.anims/Run.anim", """{ "length": 0.8 }""");
        Text(Table, """{ "name": "Table", "objects": [ { "name": "Board" } ] }""");
        Add(Click, Wav(ClickFrames, ClickFrequency));
    }

    private static byte[] Png(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
        return texture.EncodeToPNG();
    }

    /// <summary>16-bit mono PCM of a square wave.</summary>
    private static byte[] Wav(int frames, int frequency)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            var dataBytes = frames * 2;
            writer.Write("RIFF"u8);
            writer.Write(36 + dataBytes);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(frequency);
            writer.Write(frequency * 2);
            writer.Write((short)2);
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(dataBytes);
            for (var i = 0; i < frames; i++)
            {
                writer.Write((short)(i / 50 % 2 == 0 ? 8000 : -8000));
            }
        }
        return stream.ToArray();
    }
}
