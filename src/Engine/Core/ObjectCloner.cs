/*
 * Copies a scene object and its descendants in two passes, so that references between them can be
 * redirected to the copies. CopyTree first builds detached copies of the objects and components
 * and records each original with its copy in a map. Clone then fills in the component fields
 * through CopyFields and CopyValue, which look references up in that finished map. After that the
 * copy is attached, its rectangles are placed and its activation is refreshed, in that order. The
 * list of fields to copy is worked out once per type and cached.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Loop;

namespace Engine.Core;

/// <summary>Deep copy of a scene object hierarchy for <see cref="EngineObject.Instantiate{T}"/>.</summary>
internal static class ObjectCloner
{
    // Process-wide: a type's copied fields never change.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fieldCache = new();

    internal sealed class Result(SceneObject root, Dictionary<EngineObject, EngineObject> map)
    {
        public SceneObject Root { get; } = root;

        /// <summary>
        /// The component must have been copied: one already destroyed when the tree was walked has
        /// no entry, and the lookup throws.
        /// </summary>
        public Component Map(Component original) => (Component)map[original];
    }

    public static Result Clone(SceneObject original, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, map);
        // Only the root is renamed: "Enemy" becomes "Enemy(Clone)", while its children keep their
        // names.
        root.Name = original.Name + "(Clone)";
        var t = root.Transform;
        // Set by hand because the field copy stops at Transform, and CopyTree sets these values
        // for children only.
        t.LocalPosition = original.Transform.LocalPosition;
        t.LocalRotation = original.Transform.LocalRotation;
        t.LocalScale = original.Transform.LocalScale;
        // After the local values: a rectangle's copied anchored position is what places it.
        foreach (var (from, to) in map)
        {
            if (from is Component source)
            {
                // Needs the whole tree in the map: a reference to an object copied later would
                // otherwise find no entry and keep pointing at the original.
                CopyFields(source, to, map);
            }
        }
        // Attached before the rectangles are placed, because PlaceInParent reads the parent's
        // rectangle.
        t.PlaceCopy(parent, EngineLoop.Current.World.Scenes.ActiveScene);
        // Parents first (the map is in tree order), each rectangle placed in its copied parent's.
        foreach (var copy in map.Values)
        {
            if (copy is RectTransform rect)
            {
                rect.PlaceInParent();
            }
        }
        // Comes last because Awake and OnEnable can run here, and they must find the copied fields
        // and the final placement.
        root.RefreshActivation();
        return new Result(root, map);
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = SceneObject.CreateTemplate(source.Name);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        // Entered before the components and children, which gives the map the parents-first order
        // that Clone relies on.
        map[source] = copy;
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var c = copy.AddComponentDetached(component.GetType());
            // The field copy also stops at Behaviour, so the enabled state has to be carried over
            // here.
            if (component is Behaviour b)
            {
                ((Behaviour)c).Enabled = b.Enabled;
            }
            map[component] = c;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.LocalPosition = child.LocalPosition;
            childCopy.Transform.LocalRotation = child.LocalRotation;
            childCopy.Transform.LocalScale = child.LocalScale;
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SerializedFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                return map.TryGetValue(obj, out var copy) ? copy : obj;
            // Strings are immutable and can be shared. They must leave here, since string is
            // itself marked serializable and would reach the field-by-field branch.
            case string:
                return value;
            // Elements go through the same rules: an array holding one object inside the hierarchy
            // and one outside becomes a new array holding the first one's copy and the same
            // outside object.
            case Array array:
                var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(CopyValue(array.GetValue(i), map), i);
                }
                return arrayCopy;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var listCopy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                listCopy.Add(CopyValue(item, map));
            }
            return listCopy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // No constructor runs, so the type needs no parameterless one; fields that
            // SerializedFields leaves out start at their default values.
            var nested = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, nested, map);
            return nested;
        }
        // Not a copied kind (delegates, handles, plain objects): the copy shares it.
        return value;
    }

    /// <summary>
    /// Public and [SerializeField] instance fields, declared below the engine's base types. Engine
    /// components keep their state in [SerializeField] fields behind their properties for this reason.
    /// </summary>
    private static FieldInfo[] SerializedFields(Type type) => _fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            // Read level by level because reflection does not return a base class's private fields
            // from the derived type. For RectTransform this yields its five private fields, then
            // the walk stops at Transform.
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are left out, and so are the backing fields of auto-properties,
                // even when marked with SerializeField.
                var copied = (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                    && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(CompilerGeneratedAttribute), false);
                if (copied)
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    });

    private static bool IsEngineBase(Type type) =>
        type == typeof(Component) || type == typeof(Transform) || type == typeof(Behaviour) || type == typeof(EngineObject) || type == typeof(object);
}
