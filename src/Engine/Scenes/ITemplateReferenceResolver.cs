using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Turns a reference written in a template (an asset path) into the object it names.</summary>
public interface ITemplateReferenceResolver
{
    /// <summary>The object for <paramref name="value"/>, of a type assignable to <paramref name="type"/>, or null when unknown.</summary>
    EngineObject? Resolve(Type type, JsonElement value);
}
