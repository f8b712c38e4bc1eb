using Pellory.DevServices;

namespace Vantor.Chat.Tests;

/// <summary>
/// A fresh devserver on a free loopback port for each test of the chat connection, whose test channels any
/// signed-in user may join, so the tests need no guild.
/// </summary>
public abstract class ChatServerTest : IAsyncLifetime
{
    private protected DevServer Server { get; private set; } = null!;

    public async ValueTask InitializeAsync() => Server = await DevServer.StartAsync(new DevServerOptions { OpenChannels = [ChatConnectionTests.Channel, HeadlessHostTests.Channel] });

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        GC.SuppressFinalize(this);
    }

    private protected ChatHost NewHost() => new(Server);
}
