using System.Text.Json;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Assets;

/// <summary>
/// Turns an asset file's bytes into its engine object, in two phases: <see cref="Prepare"/> does
/// the heavy decoding and may run on any thread; <c>Create</c> builds the engine object on
/// the main thread. Failures raise <see cref="AssetFormatException"/> or
/// <see cref="TemplateFormatException"/>, naming the place.
/// </summary>
internal static class AssetFactory
{
    /// <summary>The object that stands for the asset itself, whatever view a caller asked for.</summary>
    public static readonly Type NaturalView = typeof(EngineObject);

    /// <summary>Decodes images and sounds; other kinds pass their bytes on. Any thread.</summary>
    public static object Prepare(AssetKind kind, byte[] bytes)
    {
        if (AssetKinds.IsDescription(kind) && bytes.Length > SceneDescription.MaxLength)
        {
            throw new AssetFormatException($"the description is larger than {SceneDescription.MaxLength} bytes");
        }
        return kind switch
        {
            AssetKind.Texture => ImageCodec.Decode(bytes),
            AssetKind.Audio => AudioDecoder.Decode(bytes),
            _ => bytes,
        };
    }

    /// <summary>Whether an asset of <paramref name="kind"/> can be handed out as <paramref name="type"/>.</summary>
    public static bool CanProduce(AssetKind kind, Type type)
    {
        if (type == NaturalView)
        {
            return kind is not (AssetKind.Scene or AssetKind.Settings);
        }
        return kind switch
        {
            AssetKind.Text => type.IsAssignableFrom(typeof(TextAsset)),
            AssetKind.Texture => type.IsAssignableFrom(typeof(Texture2D)) || type == typeof(Sprite),
            AssetKind.Font => type.IsAssignableFrom(typeof(Font)),
            AssetKind.Audio => type.IsAssignableFrom(typeof(AudioClip)),
            AssetKind.Material => type.IsAssignableFrom(typeof(Material)),
            AssetKind.Mesh => type.IsAssignableFrom(typeof(Mesh)),
            AssetKind.Template => type.IsAssignableFrom(typeof(SceneObject)) || typeof(Component).IsAssignableFrom(type),
            AssetKind.Settings => typeof(SettingsAsset).IsAssignableFrom(type) && !type.IsAbstract,
            AssetKind.Manifest => type.IsAssignableFrom(typeof(AssetBundleManifest)),
            AssetKind.AnimationClip => type.IsAssignableFrom(typeof(AnimationClip)),
            AssetKind.AnimatorController => type.IsAssignableFrom(typeof(AnimatorController)),
            AssetKind.Shader => type.IsAssignableFrom(typeof(Shader)),
            _ => false,
        };
    }

    /// <summary>
    /// The asset as <paramref name="type"/>: itself, or a view of it (a whole-image sprite of a
    /// texture, a component of a template's root), or null when there is no such view.
    /// </summary>
    public static EngineObject? View(EngineObject natural, Type type) => natural switch
    {
        _ when type.IsInstanceOfType(natural) => natural,
        Texture2D texture when type == typeof(Sprite) => Sprite.Create(texture),
        SceneObject template when typeof(Component).IsAssignableFrom(type) => template.GetComponent(type),
        _ => null,
    };

    /// <summary>The asset itself (every kind but settings and scenes). Main thread.</summary>
    public static EngineObject Create(AssetKind kind, object prepared, string name, string where)
    {
        EngineObject asset = kind switch
        {
            AssetKind.Text => new TextAsset((byte[])prepared),
            AssetKind.Texture => Texture2D.FromImage((ImageCodec.Image)prepared, name),
            AssetKind.Font => new Font((byte[])prepared),
            AssetKind.Audio => AudioClip.FromSound((AudioDecoder.Sound)prepared, name),
            AssetKind.Material => MaterialReader.Read(ParseRoot(prepared, where), where, new TemplateReader()),
            AssetKind.Mesh => MeshReader.Read(ParseRoot(prepared, where), where, new TemplateReader()),
            AssetKind.Template => new TemplateReader().Build(ParseRoot(prepared, where), where),
            AssetKind.Manifest => AssetBundleManifest.Parse((byte[])prepared),
            AssetKind.AnimationClip => AnimationReader.ReadClip(ParseRoot(prepared, where), where, new TemplateReader()),
            AssetKind.AnimatorController => AnimationReader.ReadController(ParseRoot(prepared, where), where, new TemplateReader()),
            AssetKind.Shader => CreateShader(ShaderDescription.Read(ParseRoot(prepared, where), where)),
            _ => throw new AssetFormatException($"{where}: a {AssetKinds.Name(kind)} is not loaded as an asset"),
        };
        // Templates, manifests and shaders carry their own names (a shader is found by it).
        if (asset is not (SceneObject or AssetBundleManifest or Shader))
        {
            asset.Name = name;
        }
        return asset;
    }

    /// <summary>A new <paramref name="type"/> with the fields of the JSON object set. Main thread.</summary>
    public static SettingsAsset CreateSettings(Type type, byte[] json, string where)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new AssetFormatException($"{where}: settings type {type.Name} has no public parameterless constructor");
        }
        var settings = (SettingsAsset)Activator.CreateInstance(type)!;
        new TemplateReader().Populate(settings, ParseRoot(json, where), where);
        return settings;
    }

    /// <summary>Makes the shader, findable by name from then on.</summary>
    private static Shader CreateShader(ShaderDescription description) =>
        Shader.Create(description.Name, description.RenderQueue, description.VertexSource, description.FragmentSource);

    private static JsonElement ParseRoot(object prepared, string where)
    {
        try
        {
            using var document = JsonDocument.Parse((byte[])prepared, DescriptionJson.DocumentOptions);
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new TemplateFormatException($"{where}: not valid JSON: {e.Message}", e);
        }
    }
}
