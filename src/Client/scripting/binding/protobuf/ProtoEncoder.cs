/*
 * Encodes a Lua table into protobuf bytes without computing sizes beforehand. Encode opens level 0
 * and calls WriteMessage, which walks the plan's fields and hands each one that is set to
 * WriteMap, WriteList or WriteValue; WriteValue comes back to WriteMessage for a submessage. Since
 * a length must precede its content, such content goes into the Level one deeper, and
 * WriteLengthDelimited then copies it out. Opening a level discards what it held, so a nested part
 * must be copied before the next one at that depth begins. Failures travel up as ProtoFieldError,
 * passing through Within at each field, list index and map key.
 */
using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Ostrand.Binding.Protobuf;

/// <summary>
/// Writes a Lua table as a message with Google.Protobuf's coded output stream. Fields are read
/// raw by name (metatables are not consulted) and written in number order; fields without
/// presence are skipped at their default, as generated code does. Nested messages and packed
/// lists are written into the buffer of the next level, then copied behind their length.
/// </summary>
internal sealed class ProtoEncoder : IDisposable
{
    /// <summary>
    /// Depth 0 is the outermost message, so up to 101 levels can exist. ProtoDecoder applies the
    /// same limit.
    /// </summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// Indexed by depth, grown on demand and kept between calls so that the buffers are reused.
    /// </summary>
    private readonly List<Level> _levels = [];

    public void Dispose()
    {
        foreach (var level in _levels)
        {
            level.Dispose();
        }
        _levels.Clear();
    }

    /// <summary>The encoding of the table at <paramref name="table"/> (an absolute index), valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(KeraLua.Lua state, int table, MessagePlan plan)
    {
        var level = Open(0);
        WriteMessage(state, table, plan, 0);
        return level.Close();
    }

    /// <summary>
    /// Gives the level for this depth, emptied. Siblings at one depth share it, and Encode's result
    /// lies in level 0, which is why it lasts only until the next call.
    /// </summary>
    private Level Open(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new ProtoFieldError($"nesting deeper than {MaxDepth} messages");
        }
        while (_levels.Count <= depth)
        {
            _levels.Add(new Level());
        }
        var level = _levels[depth];
        level.Reset();
        return level;
    }

    /// <summary>
    /// Writes into the level at this depth, which the caller has opened. table must be an absolute
    /// index because the pushes below move the top.
    /// </summary>
    private void WriteMessage(KeraLua.Lua state, int table, MessagePlan plan, int depth)
    {
        var output = _levels[depth].Output;
        // At most three values are held here at once: the field's value and, for a map, an entry's
        // key and value. A nested message reserves its own.
        state.CheckStack(4);
        Span<int> oneofs = plan.OneofNames.Length <= 16 ? stackalloc int[plan.OneofNames.Length] : new int[plan.OneofNames.Length];
        oneofs.Fill(-1);
        foreach (var field in plan.Fields)
        {
            LuaApi.PushBytes(state, field.NameBytes);
            if (state.RawGet(table) == LuaType.Nil)
            {
                state.Pop(1);
                continue;
            }
            var value = state.GetTop();
            try
            {
                if (field.Oneof >= 0)
                {
                    if (oneofs[field.Oneof] >= 0)
                    {
                        throw new ProtoFieldError($"oneof '{plan.OneofNames[field.Oneof]}' already has '{plan.Fields[oneofs[field.Oneof]].Name}' set");
                    }
                    oneofs[field.Oneof] = field.Index;
                }
                if (field.IsMap)
                {
                    WriteMap(state, value, field, depth);
                }
                else if (field.IsRepeated)
                {
                    WriteList(state, value, field, depth);
                }
                else
                {
                    // A plain proto3 integer of 0 is left out, while an optional one or a oneof
                    // member is written even at 0, since its presence carries meaning.
                    WriteValue(state, value, field, output, depth, skipDefault: !field.HasPresence);
                }
            }
            catch (ProtoFieldError e)
            {
                throw e.Within(field.Name);
            }
            state.Pop(1);
        }
    }

    private void WriteList(KeraLua.Lua state, int list, FieldPlan field, int depth)
    {
        Expect(state, list, LuaType.Table, "a table (list)");
        var count = state.RawLen(list);
        // Without this return an empty packed list would still get a tag and a zero length.
        if (count == 0)
        {
            return;
        }
        if (field.IsPacked)
        {
            // The elements go untagged into the next level, and one tag with the byte length
            // precedes them: field 5 with {1, 200} becomes 2A 03 01 C8 01.
            var packed = Open(depth + 1);
            for (var i = 1; i <= count; i++)
            {
                // The outer depth goes with the inner output. WriteValue uses depth just for
                // strings, bytes and messages, and these are never packed.
                WriteElement(state, list, i, field, packed.Output, depth, withTag: false);
            }
            WriteLengthDelimited(field.LengthDelimitedTag, packed, depth);
            return;
        }
        for (var i = 1; i <= count; i++)
        {
            WriteElement(state, list, i, field, _levels[depth].Output, depth, withTag: true);
        }
    }

    /// <summary>
    /// Defaults are written too, since leaving out a 0 would shift the elements after it. A nil
    /// hole inside the counted length fails the type check in WriteValue.
    /// </summary>
    private void WriteElement(KeraLua.Lua state, int list, int i, FieldPlan field, CodedOutputStream output, int depth, bool withTag)
    {
        state.RawGetInteger(list, i);
        try
        {
            WriteValue(state, state.GetTop(), field, output, depth, skipDefault: false, withTag);
        }
        catch (ProtoFieldError e)
        {
            throw e.Within("[" + i.ToString(CultureInfo.InvariantCulture) + "]");
        }
        state.Pop(1);
    }

    /// <summary>
    /// Each entry becomes a message with the key as field 1 and the value as field 2. Entries
    /// follow the order Next yields, so equal tables need not give equal bytes.
    /// </summary>
    private void WriteMap(KeraLua.Lua state, int map, FieldPlan field, int depth)
    {
        Expect(state, map, LuaType.Table, "a table (map)");
        state.PushNil();
        while (state.Next(map))
        {
            // Next needs the key left unchanged on the stack; turning a numeric key into a string
            // in place would derail the traversal. Type checks come before string access for that
            // reason, and the Pop below removes just the value.
            var key = state.GetTop() - 1;
            // The entry takes a level itself, so a message as map value is written two levels down
            // and uses up two steps of MaxDepth.
            var entry = Open(depth + 1);
            try
            {
                WriteValue(state, key, field.MapKey!, entry.Output, depth + 1, skipDefault: false);
                WriteValue(state, key + 1, field.MapValue!, entry.Output, depth + 1, skipDefault: false);
            }
            catch (ProtoFieldError e)
            {
                throw e.Within("[" + KeyText(state, key) + "]");
            }
            WriteLengthDelimited(field.LengthDelimitedTag, entry, depth);
            state.Pop(1);
        }
    }

    /// <summary>Writes the value at <paramref name="index"/> of the field's type (with its tag unless packed).</summary>
    private void WriteValue(KeraLua.Lua state, int index, FieldPlan field, CodedOutputStream output, int depth, bool skipDefault, bool withTag = true)
    {
        // For strings and bytes, output must belong to the level at depth: the length goes to
        // output and the content to _levels[depth].
        switch (field.Type)
        {
            case FieldType.Double:
            case FieldType.Float:
                {
                    var number = Number(state, index);
                    // Negative zero equals 0 but has other bits, so it is written rather than
                    // skipped.
                    if (skipDefault && number == 0 && !double.IsNegative(number))
                    {
                        return;
                    }
                    Tag(output, field, withTag);
                    if (field.Type == FieldType.Double)
                    {
                        output.WriteDouble(number);
                    }
                    else
                    {
                        // Narrowing rounds, and a number beyond the float range becomes infinity
                        // instead of an error.
                        output.WriteFloat((float)number);
                    }
                    return;
                }
            case FieldType.Bool:
                {
                    Expect(state, index, LuaType.Boolean, "a boolean");
                    var flag = state.ToBoolean(index);
                    if (skipDefault && !flag)
                    {
                        return;
                    }
                    Tag(output, field, withTag);
                    output.WriteBool(flag);
                    return;
                }
            case FieldType.String:
            case FieldType.Bytes:
                {
                    Expect(state, index, LuaType.String, "a string");
                    var bytes = LuaApi.StringSpan(state, index);
                    if (skipDefault && bytes.IsEmpty)
                    {
                        return;
                    }
                    Tag(output, field, withTag);
                    output.WriteLength(bytes.Length);
                    _levels[depth].WriteRaw(bytes);
                    return;
                }
            case FieldType.Enum:
                {
                    var number = EnumNumber(state, index, field.Enum!);
                    if (skipDefault && number == 0)
                    {
                        return;
                    }
                    Tag(output, field, withTag);
                    output.WriteEnum(number);
                    return;
                }
            case FieldType.Message:
                {
                    Expect(state, index, LuaType.Table, "a table (message " + field.Message.FullName + ")");
                    // Opened first because WriteMessage expects an emptied level. An empty table
                    // still yields a tag and length 0, so the message counts as present.
                    var nested = Open(depth + 1);
                    WriteMessage(state, index, field.Message, depth + 1);
                    WriteLengthDelimited(field.Tag, nested, depth);
                    return;
                }
            case FieldType.Group:
                throw new ProtoFieldError("groups are not supported");
            default:
                WriteInteger(state, index, field, output, skipDefault, withTag);
                return;
        }
    }

    private static void WriteInteger(KeraLua.Lua state, int index, FieldPlan field, CodedOutputStream output, bool skipDefault, bool withTag)
    {
        var value = Integer(state, index);
        if (skipDefault && value == 0)
        {
            return;
        }
        // A range check below can fail after this tag is written. That ends the encode, and the
        // leftover is dropped when the level is next opened.
        Tag(output, field, withTag);
        switch (field.Type)
        {
            case FieldType.Int64:
                output.WriteInt64(value);
                break;
            case FieldType.UInt64:
                // Reverses the decoder's cast: -1 is written as 18446744073709551615. The unsigned
                // 32-bit types refuse negative numbers instead.
                output.WriteUInt64(unchecked((ulong)value));
                break;
            case FieldType.SInt64:
                output.WriteSInt64(value);
                break;
            case FieldType.Fixed64:
                output.WriteFixed64(unchecked((ulong)value));
                break;
            case FieldType.SFixed64:
                output.WriteSFixed64(value);
                break;
            case FieldType.Int32:
                output.WriteInt32(Int32Range(value));
                break;
            case FieldType.SInt32:
                output.WriteSInt32(Int32Range(value));
                break;
            case FieldType.SFixed32:
                output.WriteSFixed32(Int32Range(value));
                break;
            case FieldType.UInt32:
                output.WriteUInt32(UInt32Range(value));
                break;
            default:
                output.WriteFixed32(UInt32Range(value));
                break;
        }
    }

    /// <summary>Writes the tag, the length of the level above and its bytes into this level.</summary>
    private void WriteLengthDelimited(uint tag, Level nested, int depth)
    {
        // The span points into the nested buffer, so it is copied before that level is opened
        // again. Five bytes for field 2 become 12 05 and then the five.
        var bytes = nested.Close();
        var level = _levels[depth];
        level.Output.WriteTag(tag);
        level.Output.WriteLength(bytes.Length);
        level.WriteRaw(bytes);
    }

    private static void Tag(CodedOutputStream output, FieldPlan field, bool withTag)
    {
        if (withTag)
        {
            output.WriteTag(field.Tag);
        }
    }

    /// <summary>
    /// Compares the Lua type without Lua's coercions, so the string "5" is refused for a number
    /// field.
    /// </summary>
    private static void Expect(KeraLua.Lua state, int index, LuaType type, string what)
    {
        if (state.Type(index) != type)
        {
            throw new ProtoFieldError($"expects {what}, got {state.TypeName(state.Type(index))}");
        }
    }

    private static double Number(KeraLua.Lua state, int index)
    {
        Expect(state, index, LuaType.Number, "a number");
        return state.ToNumber(index);
    }

    /// <summary>A Lua integer, or a float with an integral value.</summary>
    private static long Integer(KeraLua.Lua state, int index)
    {
        Expect(state, index, LuaType.Number, "an integer");
        if (state.IsInteger(index))
        {
            return state.ToInteger(index);
        }
        var number = state.ToNumber(index);
        // The Floor test rejects fractions and NaN, the bounds reject the infinities. The upper
        // bound is 2^63, the first double too large for a long, hence >=. So 3.0 passes as 3 and
        // 3.5 fails.
        if (Math.Floor(number) != number || number < long.MinValue || number >= 9.2233720368547758E18)
        {
            throw new ProtoFieldError($"expects an integer, got {number.ToString(CultureInfo.InvariantCulture)}");
        }
        return (long)number;
    }

    private static int Int32Range(long value) =>
        value is >= int.MinValue and <= int.MaxValue ? (int)value : throw new ProtoFieldError($"{value} is out of the 32-bit range");

    private static uint UInt32Range(long value) =>
        value is >= 0 and <= uint.MaxValue ? (uint)value : throw new ProtoFieldError($"{value} is out of the unsigned 32-bit range");

    /// <summary>
    /// Names match with exact case. A number need not be declared by the enum, so an undeclared
    /// value that came from the decoder can be written back.
    /// </summary>
    private static int EnumNumber(KeraLua.Lua state, int index, EnumPlan plan)
    {
        if (state.Type(index) == LuaType.String)
        {
            var name = LuaApi.ToText(state, index)!;
            return plan.TryGetNumber(name, out var number) ? number : throw new ProtoFieldError($"'{name}' is no value of {plan.FullName}");
        }
        if (state.Type(index) != LuaType.Number)
        {
            throw new ProtoFieldError($"expects an enum name or number of {plan.FullName}, got {state.TypeName(state.Type(index))}");
        }
        return Int32Range(Integer(state, index));
    }

    private static string KeyText(KeraLua.Lua state, int index) => state.Type(index) switch
    {
        LuaType.String => LuaApi.ToText(state, index)!,
        LuaType.Number => state.IsInteger(index) ? state.ToInteger(index).ToString(CultureInfo.InvariantCulture) : state.ToNumber(index).ToString(CultureInfo.InvariantCulture),
        var type => state.TypeName(type),
    };

    /// <summary>One nesting level: a reusable buffer and the coded stream writing into it.</summary>
    private sealed class Level : IDisposable
    {
        private readonly MemoryStream _buffer = new();

        public Level()
        {
            Output = new CodedOutputStream(_buffer, leaveOpen: true);
        }

        public CodedOutputStream Output { get; }

        public void Reset()
        {
            // Flushing first moves pending bytes into the buffer so that SetLength drops them too;
            // after a failed encode they would otherwise lead the next message.
            Output.Flush();
            _buffer.SetLength(0);
        }

        /// <summary>Bytes written behind the stream's own buffer, in order.</summary>
        public void WriteRaw(ReadOnlySpan<byte> bytes)
        {
            // The coded stream may still hold the tag and length that belong in front of these
            // bytes.
            Output.Flush();
            _buffer.Write(bytes);
        }

        public void Dispose()
        {
            // Disposing the stream flushes into the buffer, so the buffer must still be open.
            Output.Dispose();
            _buffer.Dispose();
        }

        /// <summary>
        /// Finishes the content without disposing anything. GetBuffer avoids a copy but may be
        /// longer than the content, hence the explicit length; the span holds until the level is
        /// written or reset.
        /// </summary>
        public ReadOnlySpan<byte> Close()
        {
            Output.Flush();
            return new ReadOnlySpan<byte>(_buffer.GetBuffer(), 0, (int)_buffer.Length);
        }
    }
}
