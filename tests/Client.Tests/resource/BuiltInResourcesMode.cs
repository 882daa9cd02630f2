using Mirel;

namespace Client.Tests.Resource;

/// <summary>Switches bundles off ("Mirel", <c>IsLoadAssetBundle</c> = 0) through the data folder's configuration override, until disposed.</summary>
internal sealed class BuiltInResourcesMode : IDisposable
{
    private readonly string _file;

    public BuiltInResourcesMode(TestEngine engine)
    {
        _file = Path.Combine(engine.DataDirectory, AppEngine.ConfigsName + ".ini");
        File.WriteAllText(_file, "[Mirel]\nIsLoadAssetBundle = 0\n");
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    public void Dispose()
    {
        File.Delete(_file);
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }
}
