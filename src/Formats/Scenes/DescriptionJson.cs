using System.Text.Json;

namespace Engine.Scenes;

/// <summary>How the JSON of every description (templates, scenes, materials, meshes, shaders, clips) is read: nested at most 64 deep, comments skipped, trailing commas allowed.</summary>
public static class DescriptionJson
{
    public static JsonDocumentOptions DocumentOptions { get; } = new() { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
}
