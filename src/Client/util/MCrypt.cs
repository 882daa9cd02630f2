namespace Mirel;

/// <summary>The framework's DES text cipher (the same as <see cref="DesEncrypter"/>).</summary>
public sealed class MCrypt : ConfiguredDesCipher
{
    public MCrypt()
        : base(null)
    {
    }

    /// <param name="keys">The 8-byte initialisation vector.</param>
    public MCrypt(byte[] keys)
        : base(keys ?? throw new ArgumentNullException(nameof(keys)))
    {
    }
}
