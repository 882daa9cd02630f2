using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Ostrand.Binding.Protobuf;

/// <summary>
/// The messages of the descriptor sets a script loaded (each built with --include_imports, so
/// that it holds its dependencies before the files using them), by full name. A later set may
/// replace messages of an earlier one with the same names.
/// </summary>
internal sealed class ProtoSchema
{
    private readonly Dictionary<string, MessagePlan> _messages = new(StringComparer.Ordinal);

    public int Count => _messages.Count;

    /// <summary>Loads a serialized FileDescriptorSet; returns how many message types it defines.</summary>
    public int Load(byte[] descriptorSet)
    {
        IReadOnlyList<FileDescriptor> files;
        try
        {
            var set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
            files = FileDescriptor.BuildFromByteStrings(set.File.Select(f => f.ToByteString()));
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new ScriptErrorException("not a descriptor set: " + e.Message);
        }
        catch (Exception e) when (e is DescriptorValidationException or ArgumentException or KeyNotFoundException)
        {
            throw new ScriptErrorException("the descriptor set is not complete (built without --include_imports?): " + e.Message);
        }
        var count = 0;
        foreach (var message in files.SelectMany(f => f.MessageTypes).SelectMany(Flatten))
        {
            _messages[message.FullName] = new MessagePlan(message, this);
            count++;
        }
        return count;
    }

    /// <summary>The message of that full name ("pkg.Outer.Inner", a leading '.' allowed), or null.</summary>
    public MessagePlan? Find(string fullName) =>
        _messages.GetValueOrDefault(fullName.StartsWith('.') ? fullName[1..] : fullName);

    /// <summary>The plan of a message type a loaded field refers to.</summary>
    public MessagePlan Plan(MessageDescriptor descriptor)
    {
        if (!_messages.TryGetValue(descriptor.FullName, out var plan))
        {
            plan = new MessagePlan(descriptor, this);
            _messages[descriptor.FullName] = plan;
        }
        return plan;
    }

    private static IEnumerable<MessageDescriptor> Flatten(MessageDescriptor message) =>
        message.NestedTypes.SelectMany(Flatten).Prepend(message);
}
