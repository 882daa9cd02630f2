namespace Server.Hosting;

/// <summary>
/// The lifetime of a host inside another program (the desktop client, a test): it leaves the
/// process's signals to that program, which stops the host itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
