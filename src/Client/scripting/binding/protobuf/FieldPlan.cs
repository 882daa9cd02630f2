using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Ostrand.Binding.Protobuf;

/// <summary>One field of a message: its name as a Lua key, its wire form, what it holds.</summary>
internal sealed class FieldPlan
{
    private readonly FieldDescriptor _descriptor;
    private readonly ProtoSchema _schema;
    private MessagePlan? _message;

    public FieldPlan(FieldDescriptor descriptor, int index, ProtoSchema schema, int oneof)
    {
        _descriptor = descriptor;
        _schema = schema;
        Index = index;
        Name = descriptor.Name;
        NameBytes = Encoding.UTF8.GetBytes(descriptor.Name);
        Number = descriptor.FieldNumber;
        Type = descriptor.FieldType;
        IsMap = descriptor.IsMap;
        IsRepeated = descriptor.IsRepeated;
        Oneof = oneof;
        HasPresence = !IsRepeated && descriptor.HasPresence;
        WireType = WireTypeOf(Type);
        IsPackable = WireType is WireFormat.WireType.Varint or WireFormat.WireType.Fixed32 or WireFormat.WireType.Fixed64;
        // IsPacked also reads true for singular proto3 fields: only repeated scalars are packed.
        IsPacked = IsRepeated && IsPackable && descriptor.IsPacked;
        Tag = WireFormat.MakeTag(Number, WireType);
        LengthDelimitedTag = WireFormat.MakeTag(Number, WireFormat.WireType.LengthDelimited);
        if (Type == FieldType.Enum)
        {
            Enum = new EnumPlan(descriptor.EnumType);
        }
        if (IsMap)
        {
            var entry = descriptor.MessageType;
            MapKey = new FieldPlan(entry.FindFieldByNumber(1), 0, schema, -1);
            MapValue = new FieldPlan(entry.FindFieldByNumber(2), 1, schema, -1);
        }
    }

    public int Index { get; }

    public string Name { get; }

    public byte[] NameBytes { get; }

    public int Number { get; }

    public FieldType Type { get; }

    public bool IsRepeated { get; }

    public bool IsMap { get; }

    public bool IsPacked { get; }

    /// <summary>Whether repeated values may come packed (numbers, booleans, enums).</summary>
    public bool IsPackable { get; }

    /// <summary>Absent stays absent (nil) on decode; set values are always written. Otherwise absent reads as the default.</summary>
    public bool HasPresence { get; }

    /// <summary>Index of the (real) oneof holding the field, or -1.</summary>
    public int Oneof { get; }

    public WireFormat.WireType WireType { get; }

    public uint Tag { get; }

    /// <summary>The tag of a packed list or a map entry.</summary>
    public uint LengthDelimitedTag { get; }

    public EnumPlan? Enum { get; }

    public FieldPlan? MapKey { get; }

    public FieldPlan? MapValue { get; }

    public MessagePlan Message => _message ??= _schema.Plan(_descriptor.MessageType);

    private static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };
}
