namespace ResPack.Build;

/// <summary>A fault in the content or the output folder; the message names the file and the place.</summary>
internal sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ContentException()
    {
    }
}
