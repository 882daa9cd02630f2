namespace Ostrand.Binding;

/// <summary>
/// A host function called from Lua with its arguments on <paramref name="state"/>'s stack: it
/// pushes its results and returns their count. It reports a script mistake by throwing
/// <see cref="ScriptErrorException"/>; it never raises a Lua error itself.
/// </summary>
internal delegate int HostFunction(KeraLua.Lua state);
