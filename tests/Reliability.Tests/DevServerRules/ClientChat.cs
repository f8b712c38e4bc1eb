using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Chat.Data;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>A player's chat through the real client, made by the facade for the account signed in now, and what it was told.</summary>
internal sealed class ClientChat
{
    private ClientChat(IChat chat) => Chat = chat;

    public IChat Chat { get; }

    public List<ReceiveMessage> Heard { get; } = [];

    public List<ReceiveHistory> Pages { get; } = [];

    public List<bool> Closes { get; } = [];

    /// <summary>Creates the chat of <paramref name="channel"/> under <paramref name="nickname"/> and connects it; <paramref name="untilOpen"/> waits for the open.</summary>
    public static ClientChat Connect(ServiceRig rig, string nickname, string channel, bool untilOpen = true)
    {
        var client = new ClientChat(VntChat.CreateGuildChat(nickname, channel) ?? throw new InvalidOperationException("The facade refused a signed-in player."));
        client.Chat.OnMessage += client.Heard.Add;
        client.Chat.OnHistory += client.Pages.Add;
        client.Chat.OnClose += client.Closes.Add;
        client.Chat.Connect();
        if (untilOpen) rig.RunUntil(() => client.Chat.SocketState == EnumChatSocketState.OPEN);
        return client;
    }
}
