namespace Mirel;

/// <summary>The filter every asynchronously loaded byte array goes through (<see cref="HotBytesLoader"/>). Main thread.</summary>
public static class MAssetBundleParser
{
    /// <summary>
    /// (relative path, bytes) → bytes; by default <see cref="AssetBundleEncryptHelper.Decrypt"/>.
    /// Process-wide: it describes how the app's resources are stored, the same for every engine run.
    /// </summary>
    public static Func<string, byte[], byte[]> BundleBytesFilter { get; set; } = (_, bytes) => AssetBundleEncryptHelper.Decrypt(bytes);
}
