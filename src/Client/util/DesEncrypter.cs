namespace Mirel;

/// <summary>The DES text cipher under the name older callers use (the same as <see cref="MCrypt"/>).</summary>
public sealed class DesEncrypter : ConfiguredDesCipher
{
    public DesEncrypter()
        : base(null)
    {
    }

    /// <param name="keys">The 8-byte initialisation vector.</param>
    public DesEncrypter(byte[] keys)
        : base(keys ?? throw new ArgumentNullException(nameof(keys)))
    {
    }
}
