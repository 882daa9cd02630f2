using Google.Protobuf;
using KeraLua;

namespace Ostrand.Binding.Protobuf;

/// <summary>
/// The scripts' Protocol Buffers codec "protobuf.c" over Google.Protobuf's descriptors:
/// load(descriptorSetBytes) → number of message types; encode(fullName, table) → bytes;
/// decode(fullName, bytes) → table, where bytes is a Lua string or a host byte array (a received
/// packet's payload, read in place without a copy through the scripts). A wrong value, an unknown message or malformed bytes raise
/// a Lua error naming the message and the field. One schema per state.
/// </summary>
internal sealed class ProtobufModule(LuaHost host) : IDisposable
{
    public const string ModuleName = "protobuf.c";

    private readonly ProtoSchema _schema = new();
    private readonly ProtoEncoder _encoder = new();

    public void Dispose() => _encoder.Dispose();

    /// <summary>Pushes the module table.</summary>
    public void PushModule()
    {
        var state = host.State;
        state.CreateTable(0, 3);
        host.PushGuarded(Load);
        state.SetField(-2, "load");
        host.PushGuarded(Encode);
        state.SetField(-2, "encode");
        host.PushGuarded(Decode);
        state.SetField(-2, "decode");
    }

    private int Load(KeraLua.Lua state)
    {
        if (state.Type(1) != LuaType.String)
        {
            throw new ScriptErrorException("protobuf.c: load expects the bytes of a descriptor set");
        }
        try
        {
            state.PushInteger(_schema.Load(LuaApi.StringSpan(state, 1).ToArray()));
        }
        catch (ScriptErrorException e)
        {
            throw new ScriptErrorException("protobuf.c: load: " + e.Message);
        }
        return 1;
    }

    private int Encode(KeraLua.Lua state)
    {
        var plan = Message(state, "encode");
        if (state.Type(2) != LuaType.Table)
        {
            throw new ScriptErrorException($"protobuf.c: encode {plan.FullName}: expects a table, got {state.TypeName(state.Type(2))}");
        }
        var top = state.GetTop();
        try
        {
            LuaApi.PushBytes(state, _encoder.Encode(state, 2, plan));
        }
        catch (ProtoFieldError e)
        {
            state.SetTop(top);
            throw new ScriptErrorException($"protobuf.c: encode {plan.FullName}: field '{e.Path}' {e.Message}");
        }
        return 1;
    }

    private int Decode(KeraLua.Lua state)
    {
        var plan = Message(state, "decode");
        var data = state.Type(2) switch
        {
            LuaType.String => LuaApi.StringSpan(state, 2).ToArray(),
            LuaType.UserData when host.ToObject(state, 2) is byte[] bytes => bytes,
            _ => throw new ScriptErrorException($"protobuf.c: decode {plan.FullName}: expects a string of bytes or a byte array, got {state.TypeName(state.Type(2))}"),
        };
        var top = state.GetTop();
        try
        {
            ProtoDecoder.Decode(state, data, plan);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidDataException or InvalidOperationException)
        {
            state.SetTop(top);
            throw new ScriptErrorException($"protobuf.c: decode {plan.FullName}: malformed bytes: {e.Message}");
        }
        return 1;
    }

    private MessagePlan Message(KeraLua.Lua state, string operation)
    {
        var name = LuaApi.ToText(state, 1) ?? throw new ScriptErrorException($"protobuf.c: {operation} expects a message name");
        return _schema.Find(name) ?? throw new ScriptErrorException($"protobuf.c: {operation}: unknown message '{name}'");
    }
}
