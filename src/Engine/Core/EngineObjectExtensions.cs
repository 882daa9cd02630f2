using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is absent or the object has been destroyed.</summary>
    public static bool IsNull([NotNullWhen(false)] this EngineObject? obj) => obj is null || obj.IsDestroyed;
}
