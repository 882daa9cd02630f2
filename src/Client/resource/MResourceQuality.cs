namespace Mirel;

/// <summary>Resource quality; anything but <see cref="Sd"/> gets a bundle folder of its own (the platform name + "HD" or "LD").</summary>
public enum MResourceQuality
{
    Hd = 1,
    Sd = 2,
    Ld = 4,
}
