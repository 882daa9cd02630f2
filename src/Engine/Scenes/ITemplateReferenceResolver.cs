using Engine.Assets;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Turns an asset reference written in a description into the object it names.</summary>
public interface ITemplateReferenceResolver
{
    /// <summary>The object named by <paramref name="reference"/>, as <paramref name="type"/>, or null when it is not available.</summary>
    EngineObject? Resolve(Type type, AssetReference reference);
}
