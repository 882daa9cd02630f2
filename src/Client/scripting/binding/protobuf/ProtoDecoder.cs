/*
 * Turns protobuf bytes into nested Lua tables by recursive descent over one shared
 * CodedInputStream. Decode starts ReadMessage on the whole array; ReadMessage looks up each tag in
 * the MessagePlan and goes on to ReadListValues, ReadMapEntry or ReadValue, and ReadValue comes
 * back to ReadMessage for a submessage. Results travel on the Lua stack: ReadMessage, ReadValue,
 * PushDefault and PushEnum each leave one new value on top, which the caller stores. Lengths are
 * kept as absolute stream positions, and a part that does not stop exactly at its end fails the
 * decode.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Ostrand.Binding.Protobuf;

/// <summary>
/// Reads a message with Google.Protobuf's coded input stream into a new Lua table. Fields without
/// presence that were absent get their defaults (0, false, "", the enum's first value, an empty
/// table for lists and maps); absent messages and oneof members stay nil. Enums come back as
/// their names (numbers the enum does not declare as numbers). Unknown fields are skipped, and so
/// are known fields in an unexpected wire type.
/// </summary>
internal static class ProtoDecoder
{
    /// <summary>Pushes the table decoded from <paramref name="data"/>.</summary>
    public static void Decode(KeraLua.Lua state, byte[] data, MessagePlan plan)
    {
        var input = new CodedInputStream(data);
        ReadMessage(state, input, plan, data.Length, 0);
    }

    private static void ReadMessage(KeraLua.Lua state, CodedInputStream input, MessagePlan plan, long end, int depth)
    {
        // The outermost message has depth 0, so 100 levels below it are accepted and the next one
        // throws. This bounds the recursion whatever nesting the bytes contain.
        if (depth > ProtoEncoder.MaxDepth)
        {
            throw new InvalidDataException($"nesting deeper than {ProtoEncoder.MaxDepth} messages");
        }
        // One slot per list or map stays occupied for the whole read; the 8 cover the message's
        // table and the keys, copies and entry values above it. Nested messages reserve their own.
        if (!state.CheckStack(plan.ListFieldCount + 8))
        {
            throw new InvalidDataException("the Lua stack cannot grow");
        }
        state.CreateTable(0, plan.Fields.Length);
        var table = state.GetTop();
        // Every list and map gets its table up front, in a stack slot of its own, so that
        // elements are appended without looking the field up again.
        var fields = plan.Fields;
        Span<int> slots = fields.Length <= 64 ? stackalloc int[fields.Length] : new int[fields.Length];
        Span<int> counts = fields.Length <= 64 ? stackalloc int[fields.Length] : new int[fields.Length];
        Span<bool> seen = fields.Length <= 64 ? stackalloc bool[fields.Length] : new bool[fields.Length];
        Span<int> oneofs = plan.OneofNames.Length <= 16 ? stackalloc int[plan.OneofNames.Length] : new int[plan.OneofNames.Length];
        oneofs.Fill(-1);
        foreach (var field in fields)
        {
            if (field.IsRepeated)
            {
                // Insert turns name, list, list into list, name, list. RawSet takes the upper two,
                // so the table is stored under its name and also stays in its slot.
                LuaApi.PushBytes(state, field.NameBytes);
                state.CreateTable(0, 0);
                state.PushCopy(-1);
                state.Insert(-3);
                state.RawSet(table);
                slots[field.Index] = state.GetTop();
            }
        }
        while (input.Position < end)
        {
            var tag = input.ReadTag();
            // ReadTag gives 0 when the data is used up. The position is still before end here, so
            // a length prefix promised more bytes than exist.
            if (tag == 0)
            {
                throw new InvalidDataException("the bytes end inside a message");
            }
            var field = plan.Field(WireFormat.GetTagFieldNumber(tag));
            var wireType = WireFormat.GetTagWireType(tag);
            if (field is null)
            {
                input.SkipLastField();
            }
            else if (field.IsMap && wireType == WireFormat.WireType.LengthDelimited)
            {
                ReadMapEntry(state, input, field, slots[field.Index], depth);
            }
            else if (field.IsRepeated && !field.IsMap)
            {
                // The count goes by reference so that numbering continues when a list arrives in
                // pieces: a packed run of three and then a single element fill 1 to 4.
                ReadListValues(state, input, field, wireType, slots[field.Index], ref counts[field.Index], depth);
            }
            else if (!field.IsRepeated && wireType == field.WireType)
            {
                ClearOtherMember(state, table, plan, field, oneofs);
                LuaApi.PushBytes(state, field.NameBytes);
                ReadValue(state, input, field, depth);
                // RawSet overwrites, so a field that occurs twice keeps its last value.
                state.RawSet(table);
                seen[field.Index] = true;
            }
            else
            {
                input.SkipLastField();
            }
        }
        // A field may start before end and finish after it: with end at 10, a string whose 8 bytes
        // start at 6 stops at 14.
        if (input.Position != end)
        {
            throw new InvalidDataException("a field runs past the end of its message");
        }
        foreach (var field in fields)
        {
            if (!field.IsRepeated && !field.HasPresence && !seen[field.Index])
            {
                LuaApi.PushBytes(state, field.NameBytes);
                PushDefault(state, input, field, depth);
                state.RawSet(table);
            }
        }
        // Drops the list and map slots, leaving the message's table on top for the caller.
        state.SetTop(table);
    }

    /// <summary>A oneof holds one member: the last one read replaces an earlier one.</summary>
    private static void ClearOtherMember(KeraLua.Lua state, int table, MessagePlan plan, FieldPlan field, Span<int> oneofs)
    {
        if (field.Oneof < 0)
        {
            return;
        }
        var previous = oneofs[field.Oneof];
        // The same member read again needs no clearing, because the caller's RawSet overwrites it.
        // If a and then b of one oneof arrive, a becomes nil and b is stored.
        if (previous >= 0 && previous != field.Index)
        {
            LuaApi.PushBytes(state, plan.Fields[previous].NameBytes);
            state.PushNil();
            state.RawSet(table);
        }
        oneofs[field.Oneof] = field.Index;
    }

    /// <summary>
    /// Accepts a packed run as well as single tagged elements, whichever form the schema declares.
    /// count is the last index filled in the table at list.
    /// </summary>
    private static void ReadListValues(KeraLua.Lua state, CodedInputStream input, FieldPlan field, WireFormat.WireType wireType, int list, ref int count, int depth)
    {
        if (field.IsPackable && wireType == WireFormat.WireType.LengthDelimited)
        {
            var packedLength = input.ReadLength();
            // The prefix counts bytes, not elements, so the run is bounded by position; a length
            // of 0 adds nothing.
            var packedEnd = input.Position + packedLength;
            while (input.Position < packedEnd)
            {
                ReadValue(state, input, field, depth);
                state.RawSetInteger(list, ++count);
            }
            if (input.Position != packedEnd)
            {
                throw new InvalidDataException("a packed value runs past the end of its list");
            }
        }
        else if (wireType == field.WireType)
        {
            ReadValue(state, input, field, depth);
            state.RawSetInteger(list, ++count);
        }
        else
        {
            input.SkipLastField();
        }
    }

    /// <summary>
    /// An entry is a small message with the key as field 1 and the value as field 2. Both slots
    /// start with defaults because either field may be missing, and are then overwritten in place,
    /// so the order on the wire does not matter.
    /// </summary>
    private static void ReadMapEntry(KeraLua.Lua state, CodedInputStream input, FieldPlan field, int map, int depth)
    {
        var entryLength = input.ReadLength();
        var entryEnd = input.Position + entryLength;
        var key = field.MapKey!;
        var value = field.MapValue!;
        PushDefault(state, input, key, depth);
        PushDefault(state, input, value, depth);
        var valueSlot = state.GetTop();
        while (input.Position < entryEnd)
        {
            var tag = input.ReadTag();
            if (tag == 0)
            {
                throw new InvalidDataException("the bytes end inside a map entry");
            }
            var number = WireFormat.GetTagFieldNumber(tag);
            var wireType = WireFormat.GetTagWireType(tag);
            var target = number == 1 ? key : number == 2 ? value : null;
            if (target is null || wireType != target.WireType)
            {
                input.SkipLastField();
                continue;
            }
            ReadValue(state, input, target, depth);
            state.Replace(number == 1 ? valueSlot - 1 : valueSlot);
        }
        if (input.Position != entryEnd)
        {
            throw new InvalidDataException("a map entry runs past its length");
        }
        // Takes key and value off the stack; a key already seen in an earlier entry gets the new
        // value.
        state.RawSet(map);
    }

    /// <summary>
    /// The caller has already consumed the tag, or the prefix of a packed run, and has matched the
    /// wire type.
    /// </summary>
    private static void ReadValue(KeraLua.Lua state, CodedInputStream input, FieldPlan field, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Double:
                state.PushNumber(input.ReadDouble());
                break;
            case FieldType.Float:
                state.PushNumber(input.ReadFloat());
                break;
            case FieldType.Int64:
                state.PushInteger(input.ReadInt64());
                break;
            case FieldType.UInt64:
                // Lua integers are signed, so values from 2^63 up turn negative:
                // 18446744073709551615 becomes -1. The encoder's cast reverses this.
                state.PushInteger(unchecked((long)input.ReadUInt64()));
                break;
            case FieldType.Int32:
                state.PushInteger(input.ReadInt32());
                break;
            case FieldType.Fixed64:
                state.PushInteger(unchecked((long)input.ReadFixed64()));
                break;
            case FieldType.Fixed32:
                // The unsigned value widens to 64 bits, so 4294967295 stays positive.
                state.PushInteger(input.ReadFixed32());
                break;
            case FieldType.Bool:
                state.PushBoolean(input.ReadBool());
                break;
            case FieldType.String:
            case FieldType.Bytes:
                LuaApi.PushBytes(state, input.ReadBytes().Span);
                break;
            case FieldType.UInt32:
                state.PushInteger(input.ReadUInt32());
                break;
            case FieldType.SFixed32:
                state.PushInteger(input.ReadSFixed32());
                break;
            case FieldType.SFixed64:
                state.PushInteger(input.ReadSFixed64());
                break;
            case FieldType.SInt32:
                state.PushInteger(input.ReadSInt32());
                break;
            case FieldType.SInt64:
                state.PushInteger(input.ReadSInt64());
                break;
            case FieldType.Enum:
                PushEnum(state, field.Enum!, input.ReadEnum());
                break;
            case FieldType.Message:
                var messageLength = input.ReadLength();
                var messageEnd = input.Position + messageLength;
                ReadMessage(state, input, field.Message, messageEnd, depth + 1);
                break;
            default:
                throw new InvalidDataException("groups are not supported");
        }
    }

    /// <summary>
    /// Consumes no input. The stream serves the message case, where end equals the current
    /// position, so ReadMessage reads no field and fills in defaults. That stops after one level,
    /// since message fields inside have presence and stay nil.
    /// </summary>
    private static void PushDefault(KeraLua.Lua state, CodedInputStream input, FieldPlan field, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Double:
            case FieldType.Float:
                state.PushNumber(0);
                break;
            case FieldType.Bool:
                state.PushBoolean(false);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                LuaApi.PushBytes(state, default);
                break;
            case FieldType.Enum:
                PushEnum(state, field.Enum!, field.Enum!.DefaultNumber);
                break;
            case FieldType.Message:
                // A map entry without its message value holds the empty message.
                ReadMessage(state, input, field.Message, input.Position, depth + 1);
                break;
            default:
                state.PushInteger(0);
                break;
        }
    }

    /// <summary>
    /// A number without a name is kept as an integer, which the encoder accepts back.
    /// </summary>
    private static void PushEnum(KeraLua.Lua state, EnumPlan plan, int number)
    {
        var name = plan.NameOf(number);
        if (name is null)
        {
            state.PushInteger(number);
        }
        else
        {
            LuaApi.PushBytes(state, name);
        }
    }
}
