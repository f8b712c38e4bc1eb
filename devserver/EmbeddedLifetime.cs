using Microsoft.Extensions.Hosting;

namespace Pellory.DevServices;

/// <summary>
/// The host lifetime of a devserver that lives inside another process (tests, the desktop host, the standalone
/// program): it takes no process signals, so Ctrl+C and SIGTERM stay with the process that owns the server,
/// which stops it through <see cref="DevServer.DisposeAsync"/>.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
