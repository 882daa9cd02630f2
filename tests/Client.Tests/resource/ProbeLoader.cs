using Mirel;

namespace Client.Tests.Resource;

/// <summary>
/// Loaders whose load the test ends by hand (<see cref="Finish"/>), or at once when asked for a
/// result at the request; they count their initialisations and disposals.
/// </summary>
internal abstract class ProbeLoader : AbstractResourceLoader
{
    public const string Raise = "raise";

    /// <summary>A result whose disposal raises.</summary>
    public const string RaiseOnDispose = "raise on dispose";

    public int Inits { get; private set; }

    public int Disposes { get; private set; }

    /// <summary>The loader of <typeparamref name="T"/>; with <paramref name="finishWith"/> the load ends inside the request.</summary>
    public static T Get<T>(string url, LoaderDelgate? callback = null, LoaderMode mode = LoaderMode.Async, bool forceNew = false, object? finishWith = null)
        where T : ProbeLoader, new() => AutoNew<T>(url, callback, forceNew, mode, finishWith);

    public void Finish(object? result) => OnFinish(result);

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        Inits++;
        if (args[0] is Raise)
        {
            throw new InvalidOperationException("the load cannot start");
        }
        if (args[0] is { } result)
        {
            OnFinish(result);
        }
    }

    protected override void DoDispose()
    {
        Disposes++;
        if (ResultObject is RaiseOnDispose)
        {
            throw new InvalidOperationException("the resource cannot be freed");
        }
    }

    public sealed class First : ProbeLoader
    {
    }

    public sealed class Second : ProbeLoader
    {
    }
}
