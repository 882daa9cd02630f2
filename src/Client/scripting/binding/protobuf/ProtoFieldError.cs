namespace Ostrand.Binding.Protobuf;

/// <summary>A value that does not fit its field; the path to the field grows as the error leaves nested messages.</summary>
internal sealed class ProtoFieldError : Exception
{
    private readonly List<string> _path = [];

    public ProtoFieldError()
    {
    }

    public ProtoFieldError(string message)
        : base(message)
    {
    }

    public ProtoFieldError(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>"inner.items[3].age": names joined by '.', list indexes and map keys in brackets.</summary>
    public string Path => string.Concat(_path.Select((s, i) => i == 0 || s.StartsWith('[') ? s : "." + s));

    public ProtoFieldError Within(string segment)
    {
        _path.Insert(0, segment);
        return this;
    }
}
