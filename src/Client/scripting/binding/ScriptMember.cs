namespace Ostrand.Binding;

/// <summary>
/// A member of a registered type that scripts reach in another form or not at all: looked up on
/// the type (or an object of it, or of a type derived from it), <see cref="Name"/> gives the
/// member of the same name of <see cref="Replacement"/>, or, without one, the refusal
/// "member 'Name' of Type is not reachable from scripts". Host code is not affected.
/// </summary>
public sealed record ScriptMember(Type Type, string Name, Type? Replacement)
{
    public static ScriptMember Hidden(Type type, string name) => new(type, name, null);

    public static ScriptMember Replaced(Type type, string name, Type replacement) => new(type, name, replacement);
}
