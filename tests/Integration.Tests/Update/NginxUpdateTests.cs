namespace Integration.Tests.Update;

/// <summary>The update against a standard web server that no one here wrote: the client speaks plain HTTP.</summary>
[Collection(UpdateTests.Name)]
public sealed class NginxUpdateTests(UpdateSets sets) : IDisposable
{
    private readonly ServedFiles _files = new(Path.Combine(sets.Root, "nginx-files-" + Guid.NewGuid().ToString("N")));

    public void Dispose() => Directory.Delete(_files.Root, recursive: true);

    [Fact]
    public void A_newer_set_served_by_nginx_is_downloaded_verified_and_installed()
    {
        _files.ServeCopyOf(sets.Newer);
        using var nginx = new NginxServer(_files.Root);

        NewerSetScenario.Run(sets, nginx.BaseUrl);
    }
}
