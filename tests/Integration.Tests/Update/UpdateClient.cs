using System.Globalization;
using BrackelCode;
using Engine.Platform;
using Engine.Scenes;
using Mirel;
using Testing;

namespace Integration.Tests.Update;

/// <summary>
/// A headless client on a fresh data folder whose app package is the sets' package, trusting the
/// sets' key through its configuration override (with optional time-outs), that runs the update
/// the way the scripts do and records every callback.
/// </summary>
internal sealed class UpdateClient : IDisposable
{
    public UpdateClient(UpdateSets sets, string? publicKey = null, double connectTimeout = 30, double requestTimeout = 6000, double stallTimeout = 30)
        : this(sets.Root, sets.Package, publicKey ?? sets.PublicKey, connectTimeout, requestTimeout, stallTimeout)
    {
    }

    /// <param name="root">The folder the client's data folder is made in.</param>
    /// <param name="package">The app package (streaming assets) holding the installed set.</param>
    /// <param name="publicKey">The ResSignPublicKey setting the client trusts.</param>
    /// <param name="connectTimeout">Seconds to connect.</param>
    /// <param name="requestTimeout">Seconds for a whole request.</param>
    /// <param name="stallTimeout">Seconds a request may go without a byte.</param>
    public UpdateClient(string root, string package, string publicKey, double connectTimeout = 30, double requestTimeout = 6000, double stallTimeout = 30)
    {
        DataDirectory = Path.Combine(root, "client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        File.WriteAllText(Path.Combine(DataDirectory, AppEngine.ConfigsName + ".ini"), string.Create(CultureInfo.InvariantCulture, $"""
            [{UpdateSettings.Section}]
            ResSignPublicKey = {publicKey}
            ConnectTimeout = {connectTimeout}
            RequestTimeout = {requestTimeout}
            StallTimeout = {stallTimeout}
            """));
        Engine = new TestEngine(DataDirectory, package);
        ComponentTypes.RegisterAssembly(typeof(StartUp).Assembly);
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
        _ = MResourceModule.Instance;
        DownLoadFile.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        CheckVersion.Instance.OnComplete = (ok, message) => CheckResults.Add((ok, message));
        DownLoadFile.Instance.OnComplete = (ok, message) => DownResults.Add((ok, message));
        DownLoadFile.Instance.ReachableViaCarrierDataNetwork = null;
    }

    private readonly LogCapture _log = new();

    public TestEngine Engine { get; }

    public string DataDirectory { get; }

    public List<(bool Ok, string Message)> CheckResults { get; } = [];

    public List<(int Current, int Total, string Text)> CheckProgress { get; } = [];

    public List<(bool Ok, string Message)> DownResults { get; } = [];

    public List<(int Current, int Total, string Text)> DownProgress { get; } = [];

    /// <summary>A file of the data directory's resource root.</summary>
    public string Data(string relative) => Path.Combine(DataDirectory, relative);

    /// <summary>Runs the check against <paramref name="baseUrl"/>, the host's configured file server, until it reports.</summary>
    public (bool Ok, string Message) Check(string baseUrl)
    {
        AppEngine.SetHostConfig(UpdateSettings.Section, nameof(UpdateSettings.UpdateUrl), baseUrl);
        CheckVersion.Instance.Check((current, total, text) => CheckProgress.Add((current, total, text)), string.Empty);
        Assert.True(Engine.StepUntil(() => CheckResults.Count > 0), "the check never reported: " + string.Join("\n", _log.Entries.Select(e => e.Message)));
        Engine.Step(3);
        return Assert.Single(CheckResults);
    }

    /// <summary>Starts the download; <paramref name="wait"/>: step until it reports.</summary>
    public (bool Ok, string Message)? Down(bool wait = true)
    {
        DownLoadFile.Instance.Down((current, total, text) => DownProgress.Add((current, total, text)));
        if (!wait)
        {
            return null;
        }
        Assert.True(Engine.StepUntil(() => DownResults.Count > 0), "the download never reported");
        Engine.Step(3);
        return Assert.Single(DownResults);
    }

    public void Dispose()
    {
        CheckVersion.Instance.OnComplete = null;
        CheckVersion.Instance.NeedToUpdateRes.Clear();
        DownLoadFile.Instance.OnComplete = null;
        DownLoadFile.Instance.ReachableViaCarrierDataNetwork = null;
        DownLoadFile.Reachability = () => Application.internetReachability;
        Engine.Dispose();
        _log.Dispose();
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }
}
