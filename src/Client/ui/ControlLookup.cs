using Engine.Core;

namespace Mirel;

/// <summary>
/// The control lookup of script-facing components: the descendant at a slash-separated child path
/// below a start transform (the owner's own when none is given), reported when missing.
/// </summary>
public static class ControlLookup
{
    private const string MissingFormat = "Get UI<{0}> Control Error: ";

    /// <summary>
    /// The scene object for "SceneObject", the transform for "Transform", otherwise the component
    /// whose type has that short or full name (or null). A missing descendant is logged through
    /// <see cref="Log.LogError"/> with <paramref name="owner"/> when <paramref name="isLog"/> is set.
    /// </summary>
    public static object? Find(Component owner, string typeName, string path, Transform? start, bool isLog)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        var found = Descendant(owner, path, start);
        if (found is null)
        {
            if (isLog)
            {
                Log.LogError(MissingFormat + Escape(path), owner);
            }
            return null;
        }
        return typeName switch
        {
            nameof(SceneObject) => found.SceneObject,
            nameof(Transform) => found,
            _ => found.SceneObject.GetComponents<Component>().FirstOrDefault(c => c.GetType().Name == typeName || c.GetType().FullName == typeName),
        };
    }

    /// <summary>As the named lookup with a type: <see cref="SceneObject"/> gives the object, any other type its component; logged through <see cref="Log.Error"/>.</summary>
    public static object? Find(Component owner, Type type, string path, Transform? start, bool isLog)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = Descendant(owner, path, start);
        if (found is null)
        {
            if (isLog)
            {
                Log.Error(MissingFormat + Escape(path), owner);
            }
            return null;
        }
        return type == typeof(SceneObject) ? found.SceneObject : found.SceneObject.GetComponent(type);
    }

    private static Transform? Descendant(Component owner, string path, Transform? start)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(path);
        return (start ?? owner.Transform).Find(path);
    }

    // The path is text, not part of the format.
    private static string Escape(string path) => path.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);
}
