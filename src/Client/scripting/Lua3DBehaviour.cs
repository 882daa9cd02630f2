using Engine.Core;

namespace Mirel;

/// <summary>A <see cref="LuaBehaviour"/> for scene objects that take pointer events (through a <see cref="PointerEventNotifier"/>).</summary>
public sealed class Lua3DBehaviour : LuaPointerBehaviour
{
    /// <summary>
    /// The object's <see cref="Lua3DBehaviour"/> or a new one, linked to the object's notifier
    /// (unless <paramref name="initNotifier"/> is false) before <paramref name="table"/> is bound,
    /// so events can arrive from its "awake" on.
    /// </summary>
    /// <remarks>
    /// The flag makes this a different signature from <see cref="LuaBehaviour.Bind"/>: the binding
    /// layer takes the first matching overload among a class's own and inherited statics, and with
    /// equal signatures it would bind scripts' <c>Lua3DBehaviour.Bind(go, t)</c> to the base's.
    /// C# callers pass the flag: with two arguments C# also prefers the base's.
    /// </remarks>
    public static Lua3DBehaviour Bind(SceneObject go, NLua.LuaTable table, bool initNotifier = true)
    {
        ArgumentNullException.ThrowIfNull(go);
        var behaviour = go.GetComponent<Lua3DBehaviour>() ?? AddNew<Lua3DBehaviour>(go);
        if (initNotifier)
        {
            behaviour.InitNotifier();
        }
        behaviour.bindTable(table);
        return behaviour;
    }
}
