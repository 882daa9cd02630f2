namespace Engine.Assets;

/// <summary>Asset data that cannot be read as its kind: a damaged image, sound, font or description.</summary>
public sealed class AssetFormatException : FormatException
{
    public AssetFormatException(string message)
        : base(message)
    {
    }

    public AssetFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public AssetFormatException()
    {
    }
}
