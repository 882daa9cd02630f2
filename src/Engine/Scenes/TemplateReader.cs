/*
 * Turns JSON into objects by recursion and reflection. Build resets the object count and calls
 * BuildNode, which sets up one object, adds its components through AddComponent and then builds
 * its children the same way. Populate matches JSON names to members through SetMember, and
 * ConvertTo reads each value by the member's type, going back to Populate for nested classes and
 * to the resolver for engine objects. A path such as $.children[0].components[1].fields.speed is
 * passed down and extended at each step, so that an error or warning can name its place.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Engine.Scenes;

/// <summary>
/// Builds a template (a <see cref="SceneObject"/> tree outside every scene) from its JSON form:
/// <code>
/// { "name": "Box", "active": true, "layer": 0, "tag": "Untagged",
///   "position": [0, 0, 0], "rotation": [0, 45, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "Full.Type.Name", "enabled": true, "fields": { "speed": 2.5 } } ],
///   "children": [ ... ] }
/// </code>
/// Component types must be registered in <see cref="ComponentTypes"/>. Fields are public or
/// [SerializeField] fields, or public settable properties, matched by name. Values: numbers,
/// booleans, strings, enums (by name or number), vectors, quaternions, colours and rectangles
/// (x, y, width, height) as arrays of numbers, arrays and lists of these, [Serializable] classes
/// with a parameterless constructor as objects of their fields, and engine objects as
/// <see cref="AssetReference"/>s
/// (<c>{ "asset": "UI/Bg.png" }</c>). A malformed description throws
/// <see cref="TemplateFormatException"/> naming the place; a well-formed reference whose asset is
/// not available leaves the field empty and logs a warning naming the place.
/// </summary>
/// <param name="resolver">Finds referenced assets; by default the engine's (loaded bundles, built-in resources).</param>
public sealed class TemplateReader(ITemplateReferenceResolver? resolver = null)
{
    private readonly ITemplateReferenceResolver _resolver = resolver ?? AssetReferenceResolver.Instance;

    /// <summary>Most objects one description may build.</summary>
    public const int MaxObjects = 100_000;

    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Objects counted so far over the whole recursion of one Build; Build sets it back to zero, so
    /// a reader can be used for one template after another.
    /// </summary>
    private int _built;

    /// <summary>Builds the template; <paramref name="where"/> names it in error messages.</summary>
    public SceneObject Build(JsonElement node, string where = "$")
    {
        _built = 0;
        return BuildNode(node, where);
    }

    private SceneObject BuildNode(JsonElement node, string where)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on anything but a
        // JSON object, and here no ConvertTo would turn that into an error naming the place.
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw Error(where, "expected an object");
        }
        // Counts before creating, so a description with 100,001 objects fails at the last one
        // without making it.
        if (++_built > MaxObjects)
        {
            throw Error(where, $"more than {MaxObjects} objects");
        }
        var obj = SceneObject.CreateTemplate(OptionalString(node, "name", where) ?? "Object");
        if (node.TryGetProperty("active", out var active))
        {
            obj.SetActive(Read<bool>(active, where + ".active"));
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            obj.Layer = Read<int>(layer, where + ".layer");
        }
        obj.Tag = OptionalString(node, "tag", where) ?? obj.Tag;
        var t = obj.Transform;
        if (node.TryGetProperty("position", out var position))
        {
            t.LocalPosition = Read<Vector3>(position, where + ".position");
        }
        if (node.TryGetProperty("rotation", out var rotation))
        {
            // Takes three Euler angles, unlike a Quaternion field, which is written as four
            // numbers.
            t.LocalEulerAngles = Read<Vector3>(rotation, where + ".rotation");
        }
        if (node.TryGetProperty("scale", out var scale))
        {
            t.LocalScale = Read<Vector3>(scale, where + ".scale");
        }
        if (node.TryGetProperty("components", out var components))
        {
            var i = 0;
            // Each component is added and filled before the next one is added, so their order in
            // the array is the order in which setters run.
            foreach (var component in Array(components, where + ".components"))
            {
                AddComponent(obj, component, $"{where}.components[{i++}]");
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var child in Array(children, where + ".children"))
            {
                // Not t: a canvas UI component may have turned the transform into a rectangle.
                BuildNode(child, $"{where}.children[{i++}]").Transform.SetParent(obj.Transform, false);
            }
        }
        return obj;
    }

    private void AddComponent(SceneObject obj, JsonElement node, string where)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw Error(where, "expected an object");
        }
        var typeName = OptionalString(node, "type", where) ?? throw Error(where, "missing \"type\"");
        var type = ComponentTypes.Resolve(typeName) ?? throw Error(where, $"unknown component type '{typeName}'");
        var component = obj.AddComponentDetached(type);
        // On a component that is not a Behaviour the key is ignored, and its value is not even
        // read.
        if (node.TryGetProperty("enabled", out var enabled) && component is Behaviour behaviour)
        {
            behaviour.Enabled = Read<bool>(enabled, where + ".enabled");
        }
        if (!node.TryGetProperty("fields", out var fields))
        {
            return;
        }
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Error(where + ".fields", "expected an object");
        }
        Populate(component, fields, where + ".fields");
    }

    /// <summary>
    /// Sets the members of <paramref name="target"/> named in the JSON object <paramref name="fields"/>
    /// (the rules of component fields); <paramref name="where"/> names the object in error messages.
    /// </summary>
    public void Populate(object target, JsonElement fields, string where)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Error(where, "expected an object");
        }
        // Members are set in document order, and a name written twice is set twice, the later
        // value last.
        foreach (var field in fields.EnumerateObject())
        {
            SetMember(target, field.Name, field.Value, $"{where}.{field.Name}");
        }
    }

    /// <summary>Reads one value as <paramref name="type"/> (the rules of field values).</summary>
    public object? ReadValue(Type type, JsonElement value, string where)
    {
        ArgumentNullException.ThrowIfNull(type);
        return ConvertTo(type, value, where);
    }

    private void SetMember(object target, string name, JsonElement value, string where)
    {
        var type = target.GetType();
        // A field wins over a property and must match in case, while a property matches in any
        // case. For a TextureAtlas, "_texture" writes the field directly, but "texture" goes
        // through the setter, which also drops the cached sprites.
        var field = FindField(type, name);
        if (field is not null)
        {
            field.SetValue(target, ConvertTo(field.FieldType, value, where));
            return;
        }
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
        // The setter itself must be public: a property with an internal or private one is refused
        // with the error below.
        if (property?.SetMethod is { IsPublic: true })
        {
            property.SetValue(target, ConvertTo(property.PropertyType, value, where));
            return;
        }
        throw Error(where, $"{type.Name} has no field or settable property '{name}'");
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Goes up level by level because GetField on a derived type does not return the private
        // fields of its bases; the most derived match wins. The walk stops at Component and
        // EngineObject, so their own fields cannot be set by name, though SetMember still finds
        // their public settable properties.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, MemberFlags | BindingFlags.DeclaredOnly);
            // A readonly field, or a non-public one without the attribute, is passed over and the
            // search goes on in the base type.
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)))
            {
                return f;
            }
        }
        return null;
    }

    private T Read<T>(JsonElement value, string where) => (T)ConvertTo(typeof(T), value, where)!;

    private object? ConvertTo(Type type, JsonElement value, string where)
    {
        try
        {
            return ConvertValue(type, value, where);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            // The JSON getters and Enum.Parse throw general exceptions that say nothing of the
            // place: 300 for a byte field ends up as "cannot read 300 as Byte" after the path. A
            // TemplateFormatException from a nested value keeps its own message, so the innermost
            // place is reported, such as points[2] and not points.
            throw e as TemplateFormatException ?? Error(where, $"cannot read {Describe(value)} as {type.Name}", e);
        }
    }

    private object? ConvertValue(Type type, JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for any type and gives its default, so a bool reads as false and a
            // number as 0; this holds for keys such as "active" too, since Read comes through
            // here.
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        // Comes before the branch for serializable classes, so an engine object is looked up as an
        // asset and not constructed from its fields.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return Resolve(type, value, where);
        }
        // Must come before the switch, because GetTypeCode returns the code of an enum's
        // underlying type and names could then not be read. For TextureFormat both "RGBA32" and 4
        // give RGBA32; a number is not checked against the declared members.
        if (type.IsEnum)
        {
            return value.ValueKind == JsonValueKind.String
                ? Enum.Parse(type, value.GetString()!, ignoreCase: false)
                : Enum.ToObject(type, value.GetInt64());
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return value.GetBoolean();
            case TypeCode.Int32: return value.GetInt32();
            case TypeCode.Int64: return value.GetInt64();
            case TypeCode.UInt32: return value.GetUInt32();
            case TypeCode.Int16: return value.GetInt16();
            case TypeCode.Byte: return value.GetByte();
            case TypeCode.Single: return value.GetSingle();
            case TypeCode.Double: return value.GetDouble();
            case TypeCode.String: return value.GetString();
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Gui.Rect))
        {
            return Numbers(type, value, where);
        }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = Array(value, where).ToList();
            // Written in full because Array alone is this class's own method here.
            var array = System.Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(ConvertTo(elementType, items[i], $"{where}[{i}]"), i);
            }
            return array;
        }
        // Only List<T> itself is accepted; a member declared as an interface or another collection
        // falls through to the error at the end.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var item in Array(value, where))
            {
                list.Add(ConvertTo(elementType, item, $"{where}[{i++}]"));
            }
            return list;
        }
        // The attribute must be on the class itself, as an inherited one does not count, and
        // structs are refused. The nested object follows the same member rules as a component.
        if (value.ValueKind == JsonValueKind.Object && type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var nested = Activator.CreateInstance(type)!;
            Populate(nested, value, where);
            return nested;
        }
        throw Error(where, $"values of type {type.Name} cannot be written in a template");
    }

    private EngineObject? Resolve(Type type, JsonElement value, string where)
    {
        if (!AssetReference.TryParse(value, out var reference))
        {
            throw Error(where, $"expected an asset reference {{ \"{AssetReference.AssetKey}\": path }} or {{ \"{AssetReference.ResourceKey}\": name }}, found {Describe(value)}");
        }
        var found = _resolver.Resolve(type, reference);
        // The type is checked here because setting a field or array element to an object of the
        // wrong type would throw. In an array or list the null keeps its slot, so later elements
        // do not move.
        if (found is null || !type.IsInstanceOfType(found))
        {
            EngineLog.LogWarning($"{where}: {reference} is not available as {type.Name}; the field stays empty.");
            return null;
        }
        return found;
    }

    private static object Numbers(Type type, JsonElement value, string where)
    {
        // An element that is not a number makes GetSingle throw, and ConvertTo reports it with the
        // path of the whole array.
        var n = Array(value, where).Select(e => e.GetSingle()).ToArray();
        // The 4 covers Vector4, Quaternion, Rect and Color; a colour may also have three numbers,
        // and [1, 0, 0] then gets alpha 1.
        var needed = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        var ok = n.Length == needed || (type == typeof(Color) && n.Length == 3);
        if (!ok)
        {
            throw Error(where, $"expected {needed} numbers for {type.Name}, found {n.Length}");
        }
        if (type == typeof(Vector2))
        {
            return new Vector2(n[0], n[1]);
        }
        if (type == typeof(Vector3))
        {
            return new Vector3(n[0], n[1], n[2]);
        }
        if (type == typeof(Vector4))
        {
            return new Vector4(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Gui.Rect))
        {
            return new Gui.Rect(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Quaternion))
        {
            // Brings the rotation to unit length, so [0, 0, 0, 2] is stored as [0, 0, 0, 1].
            return Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3]));
        }
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw Error(where, "expected an array");

    private static string? OptionalString(JsonElement node, string name, string where)
    {
        // Both callers have already made sure that node is a JSON object, which TryGetProperty
        // requires.
        if (!node.TryGetProperty(name, out var value))
        {
            return null;
        }
        // A key that is present must hold a string: null is an error here, although ConvertValue
        // accepts it for string fields.
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Error($"{where}.{name}", "expected a string");
    }

    private static string Describe(JsonElement value)
    {
        var text = value.GetRawText();
        // Keeps messages short when the value is a large object or array: of 60 characters the
        // first 40 are shown, then an ellipsis.
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    private static TemplateFormatException Error(string where, string what, Exception? inner = null) =>
        inner is null ? new TemplateFormatException($"{where}: {what}") : new TemplateFormatException($"{where}: {what}", inner);
}
