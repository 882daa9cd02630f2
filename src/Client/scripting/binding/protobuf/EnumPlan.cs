using System.Text;
using Google.Protobuf.Reflection;

namespace Ostrand.Binding.Protobuf;

/// <summary>An enum's values by name and by number; the default is the first value declared.</summary>
internal sealed class EnumPlan
{
    private readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<int, byte[]> _names = [];

    public EnumPlan(EnumDescriptor descriptor)
    {
        FullName = descriptor.FullName;
        foreach (var value in descriptor.Values)
        {
            _numbers.TryAdd(value.Name, value.Number);
            _names.TryAdd(value.Number, Encoding.UTF8.GetBytes(value.Name));
        }
        DefaultNumber = descriptor.Values[0].Number;
    }

    public string FullName { get; }

    public int DefaultNumber { get; }

    public bool TryGetNumber(string name, out int number) => _numbers.TryGetValue(name, out number);

    /// <summary>The UTF-8 name of a number, or null for a number the enum does not declare.</summary>
    public byte[]? NameOf(int number) => _names.GetValueOrDefault(number);
}
