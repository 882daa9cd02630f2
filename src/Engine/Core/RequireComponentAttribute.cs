using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// Components of these types are added along with the marked component when its object lacks
/// them (before it, so its Awake finds them). <see cref="RectTransform"/> as a requirement turns
/// the object's transform into a rectangle.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(Type requiredType) : Attribute
{
    // Process-wide: a type's attributes never change.
    private static readonly ConcurrentDictionary<Type, Type[]> _byComponent = new();

    public Type RequiredType { get; } = requiredType ?? throw new ArgumentNullException(nameof(requiredType));

    /// <summary>Every type that <paramref name="componentType"/> and its bases require, cached.</summary>
    internal static Type[] Of(Type componentType) => _byComponent.GetOrAdd(componentType, static t =>
        [.. t.GetCustomAttributes(typeof(RequireComponentAttribute), inherit: true).Cast<RequireComponentAttribute>().Select(a => a.RequiredType).Distinct()]);
}
