using System.Diagnostics.CodeAnalysis;

namespace Frame.Game.Utility;

/// <summary>
/// Byte-order mode of a <see cref="ByteBuffer"/>. The name does not say the order of every
/// operation: the Push family writes in the opposite order of the Pop and Put families.
/// </summary>
[SuppressMessage("Naming", "CA1712", Justification = "The member names are the framework's own and are called by the scripts.")]
public enum ByteOrder
{
    /// <summary>Push writes least significant byte first; Pop and Put most significant first.</summary>
    ByteOrder_BIG_ENDIAN = 0,

    /// <summary>Push writes most significant byte first; Pop and Put least significant first.</summary>
    ByteOrder_LITTLE_ENDIAN = 1,
}
