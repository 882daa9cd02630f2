using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Ostrand.Binding;

/// <summary>
/// Lua strings as byte spans, without the managed string conversions of the wrapper library:
/// the same native library as KeraLua's own calls, bound by the same name.
/// </summary>
internal static unsafe partial class LuaApi
{
    private const string Library = "lua54";

    public static void PushBytes(KeraLua.Lua state, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            lua_pushlstring(state.Handle, p, (nuint)bytes.Length);
        }
    }

    public static void PushText(KeraLua.Lua state, string text)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        if (length <= 512)
        {
            Span<byte> buffer = stackalloc byte[length];
            Encoding.UTF8.GetBytes(text, buffer);
            PushBytes(state, buffer);
            return;
        }
        PushBytes(state, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// The bytes of the string at <paramref name="index"/>, valid while that string stays on the
    /// stack. Only for values whose type is string (numbers would be converted in place).
    /// </summary>
    public static ReadOnlySpan<byte> StringSpan(KeraLua.Lua state, int index)
    {
        nuint length;
        var p = lua_tolstring(state.Handle, index, &length);
        return p is null ? default : new ReadOnlySpan<byte>(p, checked((int)length));
    }

    /// <summary>As <see cref="StringSpan"/>, kept as a pointer for use across calls while the string stays referenced.</summary>
    public static Strings.LuaBytes StringBytes(KeraLua.Lua state, int index)
    {
        nuint length;
        var p = lua_tolstring(state.Handle, index, &length);
        return new Strings.LuaBytes(p, checked((int)length));
    }

    /// <summary>The UTF-8 text of the value at <paramref name="index"/> when it is a string, else null.</summary>
    public static string? ToText(KeraLua.Lua state, int index) =>
        state.Type(index) == LuaType.String ? Encoding.UTF8.GetString(StringSpan(state, index)) : null;

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial IntPtr lua_pushlstring(IntPtr state, byte* s, nuint length);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial byte* lua_tolstring(IntPtr state, int index, nuint* length);
}
