/*
 * Covers HotBytesLoader, which delivers a file's raw bytes either by reading it within the request
 * or through an MWebLoader over later frames. The tests place files in the data directory, which
 * wins over the package, then check the bytes, the reuse of parked loaders and what disposal
 * leaves behind. MAssetBundleParser.BundleBytesFilter is static state that one test replaces, so
 * Dispose puts the decrypting filter back.
 */
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Resource;

public sealed class HotBytesLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);

    private byte[] PackagedConfig => File.ReadAllBytes(Path.Combine(set.SetFolder, "ResConfig.json"));

    public void Dispose()
    {
        // The filter would otherwise outlive the test and reverse the bytes of later loads.
        MAssetBundleParser.BundleBytesFilter = (_, bytes) => AssetBundleEncryptHelper.Decrypt(bytes);
        _engine.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_synchronous_load_reads_the_file_within_the_request_and_the_parser_hook_keeps_the_bytes(bool isParser)
    {
        var loader = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Sync, isParser);

        Assert.True(loader.IsSuccess);
        Assert.Equal(PackagedConfig, loader.Bytes);
        // This request leaves isParser out and still gets the same loader, so the flag does not
        // tell loaders apart.
        Assert.Same(loader, HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Sync));
    }

    /// <summary>
    /// In the copied case the first read comes from the package and the second from the new data
    /// file, so the path changes. In the replaced case the path stays and the content goes from
    /// three bytes to four. Both must yield a new loader; only the unchanged case revives the old
    /// one.
    /// </summary>
    [Theory]
    [InlineData("unchanged")]
    [InlineData("copied into the data directory")]
    [InlineData("replaced in the data directory")]
    public void A_parked_loader_is_revived_only_while_its_file_is_the_one_it_read(string change)
    {
        if (change == "replaced in the data directory")
        {
            _engine.WriteData("ResConfig.json", [1, 2, 3]);
        }
        var first = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Sync);
        var read = first.Bytes;
        first.Release();
        byte[] now = change == "unchanged" ? read! : [4, 5, 6, 7];
        if (change != "unchanged")
        {
            _engine.WriteData("ResConfig.json", now);
        }

        var again = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Sync);

        Assert.Equal(now, again.Bytes);
        Assert.Equal(change == "unchanged", ReferenceEquals(first, again));
        // Revived or discarded, the old loader must no longer be listed among the parked ones.
        Assert.DoesNotContain(first, AbstractResourceLoader.UnUsesLoaders.Keys);
    }

    [Fact]
    public void An_asynchronous_load_goes_through_a_web_request_and_the_bytes_filter()
    {
        _engine.CopyToData("ResConfig.json");
        var filtered = new List<string>();
        MAssetBundleParser.BundleBytesFilter = (path, bytes) =>
        {
            filtered.Add(path);
            // Reversing leaves a visible mark, so the result proves that the filter's return value
            // is what the loader keeps.
            return [.. bytes.Reverse()];
        };

        var loader = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Async);
        Assert.False(loader.IsCompleted);
        _engine.StepUntil(() => loader.IsCompleted, "the bytes");

        Assert.True(loader.IsSuccess);
        Assert.Equal(PackagedConfig.Reverse(), loader.Bytes);
        // The filter runs once and receives an empty path, so on this route it cannot tell files
        // apart by name.
        Assert.Equal([string.Empty], filtered);
        Assert.Equal(1f, loader.Progress);
    }

    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void A_file_found_nowhere_ends_empty(LoaderMode mode)
    {
        using var log = new LogCapture();
        var loader = HotBytesLoader.Load("Bundles/none.txt", mode);
        _engine.StepUntil(() => loader.IsCompleted, "the missing file");

        Assert.True(loader.IsError);
        Assert.Null(loader.Bytes);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("[HotBytesLoader]Error Path: Bundles/none.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void Disposal_forgets_the_bytes_and_releases_the_web_loader()
    {
        var loader = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Async);
        _engine.StepUntil(() => loader.IsCompleted, "the bytes");
        // Taken before the release, because the sweep removes the web loader from the registry and
        // it could not be looked up afterwards.
        var web = (MWebLoader)AbstractResourceLoader.GetTypeDict(typeof(MWebLoader)).Values.Single();

        loader.Release();
        ResourceEngine.SweepAll();

        Assert.Null(loader.Bytes);
        Assert.Null(web.Www);
        Assert.Empty(AbstractResourceLoader.GetTypeDict(typeof(MWebLoader)));
    }
}
