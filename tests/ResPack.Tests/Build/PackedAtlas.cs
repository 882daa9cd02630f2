using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Widgets.Sprites;

namespace ResPack.Tests.Build;

/// <summary>Reads a widget-atlas template the builder wrote, its texture reference resolved to a given texture.</summary>
internal static class PackedAtlas
{
    public static WidgetAtlas Read(byte[] template, string texturePath, Texture2D texture)
    {
        ComponentTypes.RegisterAssembly(typeof(WidgetAtlas).Assembly);
        using var json = JsonDocument.Parse(template);
        var root = new TemplateReader(new TextureResolver(texturePath, texture)).Build(json.RootElement);
        return root.GetComponent<WidgetAtlas>()!;
    }

    private sealed class TextureResolver(string texturePath, Texture2D texture) : ITemplateReferenceResolver
    {
        public EngineObject? Resolve(Type type, AssetReference reference) => reference.Path == texturePath ? texture : null;
    }
}
