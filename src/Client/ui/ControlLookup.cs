using Engine.Core;

namespace Mirel;

/// <summary>Finds a control below a transform by a relative slash-separated child path.</summary>
public static class ControlLookup
{
    /// <summary>
    /// The scene object when <paramref name="typeName"/> is "SceneObject", the transform when it is
    /// "Transform", otherwise the component whose type has that simple name; null when the path or
    /// the component is missing.
    /// </summary>
    public static object? Find(Transform start, string typeName, string path)
    {
        ArgumentNullException.ThrowIfNull(start);
        var found = start.Find(path ?? string.Empty);
        if (found is null)
        {
            return null;
        }
        return typeName switch
        {
            nameof(SceneObject) => found.SceneObject,
            nameof(Transform) => found,
            _ => found.SceneObject.GetComponents<Component>().FirstOrDefault(c => string.Equals(c.GetType().Name, typeName, StringComparison.Ordinal)),
        };
    }

    /// <summary>The scene object for <see cref="SceneObject"/>, otherwise the component of <paramref name="type"/>.</summary>
    public static object? Find(Transform start, Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(type);
        var found = start.Find(path ?? string.Empty);
        if (found is null)
        {
            return null;
        }
        return type == typeof(SceneObject) ? found.SceneObject : found.SceneObject.GetComponent(type);
    }
}
