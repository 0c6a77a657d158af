using Microsoft.Extensions.Hosting;

namespace Servers;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the HTTP server is one part of a program
/// that decides itself when to stop (the default lifetime would swallow SIGTERM and keep the process).
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
