namespace Engine.Core;

/// <summary>Marks a non-public field of a component as copied by <see cref="EngineObject.Instantiate{T}"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
