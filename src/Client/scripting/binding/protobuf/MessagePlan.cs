using Google.Protobuf.Reflection;

namespace Ostrand.Binding.Protobuf;

/// <summary>A message type as the codec walks it: fields in number order, found by number while decoding.</summary>
internal sealed class MessagePlan
{
    private const int DenseLimit = 256;

    private readonly FieldPlan?[]? _dense;
    private readonly Dictionary<int, FieldPlan>? _sparse;

    public MessagePlan(MessageDescriptor descriptor, ProtoSchema schema)
    {
        FullName = descriptor.FullName;
        var oneofs = descriptor.Oneofs.Where(o => !o.IsSynthetic).ToList();
        OneofNames = [.. oneofs.Select(o => o.Name)];
        Fields = [.. descriptor.Fields.InFieldNumberOrder().Select((f, i) => new FieldPlan(f, i, schema, oneofs.IndexOf(f.RealContainingOneof!)))];
        ListFieldCount = Fields.Count(f => f.IsRepeated);
        var max = Fields.Length == 0 ? 0 : Fields[^1].Number;
        if (max < DenseLimit)
        {
            _dense = new FieldPlan?[max + 1];
            foreach (var field in Fields)
            {
                _dense[field.Number] = field;
            }
        }
        else
        {
            _sparse = Fields.ToDictionary(f => f.Number);
        }
    }

    public string FullName { get; }

    public FieldPlan[] Fields { get; }

    /// <summary>Names of the message's oneofs (proto3 optional fields excluded), by oneof index.</summary>
    public string[] OneofNames { get; }

    /// <summary>How many fields are repeated (maps included).</summary>
    public int ListFieldCount { get; }

    public FieldPlan? Field(int number)
    {
        if (_dense is not null)
        {
            return (uint)number < (uint)_dense.Length ? _dense[number] : null;
        }
        return _sparse!.GetValueOrDefault(number);
    }
}
