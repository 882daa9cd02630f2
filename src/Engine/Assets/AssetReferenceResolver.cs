using Engine.Core;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Assets;

/// <summary>The engine's resolver: bundle assets from the running engine's loaded bundles, resources from the built-in resources.</summary>
internal sealed class AssetReferenceResolver : ITemplateReferenceResolver
{
    public static AssetReferenceResolver Instance { get; } = new();

    public EngineObject? Resolve(Type type, AssetReference reference) => reference.Kind switch
    {
        AssetReferenceKind.BundleAsset => EngineLoop.CurrentOrNull?.World.Bundles.FindAsset(reference.Path, type),
        _ => Resources.Load(reference.Path, type),
    };
}
