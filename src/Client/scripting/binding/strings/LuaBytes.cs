namespace Ostrand.Binding.Strings;

/// <summary>The bytes of a Lua string where Lua keeps them: valid while the string stays referenced (Lua's collector does not move strings).</summary>
internal readonly unsafe struct LuaBytes(byte* pointer, int length)
{
    public byte* Pointer { get; } = pointer;

    public int Length { get; } = length;

    public ReadOnlySpan<byte> Span => new(Pointer, Length);
}
