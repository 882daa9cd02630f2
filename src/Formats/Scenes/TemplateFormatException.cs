namespace Engine.Scenes;

/// <summary>A scene or template description that cannot be read; the message names the place.</summary>
public sealed class TemplateFormatException : FormatException
{
    public TemplateFormatException(string message)
        : base(message)
    {
    }

    public TemplateFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public TemplateFormatException()
    {
    }
}
