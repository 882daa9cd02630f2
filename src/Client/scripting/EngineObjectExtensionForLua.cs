using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Mirel;

/// <summary>
/// The engine's notion of a null object for scripts: true for an absent object and for one
/// already destroyed. Scripts call it as <c>CS.Mirel.EngineObjectExtensionForLua.IsNull(go)</c>;
/// <c>go:IsNull()</c> reaches the engine's own extension. Not an extension method in C#, so that
/// host code keeps one <c>IsNull</c> in scope.
/// </summary>
public static class EngineObjectExtensionForLua
{
    public static bool IsNull([NotNullWhen(false)] EngineObject? target) => target.IsNull();
}
