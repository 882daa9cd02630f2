using Engine.Scenes;
using Mirel;

namespace Client.Tests.Resource;

/// <summary>
/// A headless engine whose package is the fixture's resource set, with the client's component
/// types registered as a host does and the resource module created, as start-up does first.
/// </summary>
internal sealed class ResourceEngine : IDisposable
{
    public ResourceEngine(ResourceSetFixture set)
    {
        Set = set;
        Engine = new TestEngine(streamingAssetsPath: set.Package);
        ComponentTypes.RegisterAssembly(typeof(StartUp).Assembly);
        ComponentTypes.Register<LoginView>();
        Module = MResourceModule.Instance;
    }

    public TestEngine Engine { get; }

    public ResourceSetFixture Set { get; }

    public MResourceModule Module { get; }

    /// <summary>The bundle folder of the data directory.</summary>
    public string DataSetFolder => Path.Combine(Engine.DataDirectory, "Bundles", ResourceSetFixture.Platform);

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test when it still does not after the bound.</summary>
    public void StepUntil(Func<bool> done, string what) => Assert.True(Engine.StepUntil(done), "Gave up waiting for " + what);

    /// <summary>Disposes every parked loader, repeating while disposals park others.</summary>
    public static void SweepAll()
    {
        while (AbstractResourceLoader.UnUsesLoaders.Count > 0)
        {
            AbstractResourceLoader.ImmediatelyGcCollect();
        }
    }

    /// <summary>Writes <paramref name="bytes"/> into the data directory's bundle folder, where lookups find it first.</summary>
    public string WriteData(string relative, byte[] bytes)
    {
        var file = Path.Combine(DataSetFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>Copies a file of the package's bundle folder into the data directory's.</summary>
    public string CopyToData(string relative) => WriteData(relative, File.ReadAllBytes(Path.Combine(Set.SetFolder, relative)));

    public void Dispose() => Engine.Dispose();
}
