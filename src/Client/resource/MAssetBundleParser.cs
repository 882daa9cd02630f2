namespace Mirel;

/// <summary>The filter every asynchronously loaded byte array goes through (<see cref="HotBytesLoader"/>). Main thread.</summary>
public static class MAssetBundleParser
{
    /// <summary>(relative path, bytes) → bytes; by default <see cref="AssetBundleEncryptHelper.Decrypt"/>.</summary>
    public static Func<string, byte[], byte[]> BundleBytesFilter { get; set; } = (_, bytes) => AssetBundleEncryptHelper.Decrypt(bytes);
}
