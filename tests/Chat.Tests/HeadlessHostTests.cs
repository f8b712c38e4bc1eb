/*
 * Runs sign-in, chat, word filtering and history paging in one pass against a local devserver.
 * Server data and settings are prepared first, then the startup stages run, and setting the uid
 * starts the sign-in that makes a chat possible. The test thread is the engine's main thread, and
 * RunUntil drives the frames until a condition holds, so nothing here may block in any other way.
 */
using Pellory.Engine.Startup;
using Vantor.Auth;
using Vantor.Chat.Data;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

/// <summary>The whole road as a game would take it, on one headless engine against the devserver.</summary>
[Collection(BadWordFilterCollection.Name)]
public sealed class HeadlessHostTests : ChatServerTest
{
    /// <summary>
    /// ChatServerTest opens this channel on its devserver, which lets the user join without a
    /// guild.
    /// </summary>
    internal const string Channel = "guild-9";

    [Fact]
    public void AHostSignsInChatsFilteredAndPagesHistoryOnTheMainThread()
    {
        using var host = NewHost();
        Server.Auth.ServiceToken = "service";
        // Written before the startup stages run. The token matches the server's ServiceToken, and
        // the production address uses the reserved .invalid domain, which never resolves.
        File.WriteAllText(Path.Combine(host.Engine.Resources.Folder, "VantorAuth.json"),
            $$"""{"_token":"service","_enableServerAuth":true,"_urlDev":"{{Server.AuthBaseUrl}}/","_urlProduction":"https://auth.invalid/"}""");
        // With three old messages and a page size of 2, entering replays "old 2" and "old 3" and
        // leaves "old 1" for the history request.
        Server.Chat.PageSize = 2;
        for (var i = 1; i <= 3; i++) Server.Chat.AddMessage("guild-9", 9, "누구", "old " + i);
        System.Reflection.Assembly[] assemblies = [typeof(VntAuth).Assembly, typeof(VntChat).Assembly];
        host.Engine.RunStartupStage(StartupStage.Earliest, assemblies);
        host.Engine.RunStartupStage(StartupStage.BeforeFirstScene, assemblies);
        host.Engine.RunStartupStage(StartupStage.AfterFirstScene, assemblies);
        VntAuth.SetServer(EnumServer.DEV);
        VntChat.SetBadWordLanguage(DeviceLanguage.Korean);

        VntAuth.SetUID(1123);
        host.RunUntil(() => VntChat.IsPossibleConnectChat(EnumChannel.GUILD));
        var chat = VntChat.CreateGuildChat("달빛", "guild-9")!;
        List<ReceiveMessage> messages = [];
        List<ReceiveHistory> pages = [];
        var offMainThread = 0;
        // Callbacks count calls off the main thread instead of asserting, so the check is made on
        // the test's own thread at the end.
        chat.OnMessage += m => { messages.Add(m); offMainThread += host.OnMainThread ? 0 : 1; };
        chat.OnHistory += h => { pages.Add(h); offMainThread += host.OnMainThread ? 0 : 1; };
        chat.Connect();
        host.RunUntil(() => messages.Count == 2);

        Assert.Equal(EnumSendResult.SUCCESS, host.Await(chat.SendMessage(EnumMessage.MESSAGE, "너 바보야 idiot")));
        host.RunUntil(() => messages.Count == 3);
        // The first message held is "old 2", so its time asks for what is older.
        chat.RequestHistory(messages[0].timestamp);
        host.RunUntil(() => pages.Count == 1);
        chat.Close();
        host.RunUntil(() => chat.SocketState == EnumChatSocketState.CLOSED);

        // The filter masks each character with one asterisk: two for 바보 and five for idiot, so
        // English words are masked under Korean too.
        Assert.Equal(["old 2", "old 3", "너 **야 *****"], messages.Select(m => m.message));
        Assert.Equal(1123, messages[2].uid);
        Assert.Equal(["old 1"], pages[0].items!.Select(m => m.message));
        Assert.True(pages[0].isLastPage);
        Assert.Equal(0, offMainThread);
        var jwt = VntChat._token!;
        Assert.Equal(jwt, Server.Auth.Issued.Single().Jwt);
        // The token must not appear in any captured log line.
        Assert.DoesNotContain(host.Log.Messages(), line => line.Contains(jwt, StringComparison.Ordinal));
    }
}
