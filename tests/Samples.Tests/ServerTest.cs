using Pellory.DevServices;

namespace Pellory.Samples.Tests;

/// <summary>A fresh devserver on a free loopback port for each test.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    private protected DevServer Server { get; private set; } = null!;

    public async ValueTask InitializeAsync() => Server = await DevServer.StartAsync(port: 0);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        GC.SuppressFinalize(this);
    }
}
