using System.Text.Json;
using Pellory.DevServices.Chat;

namespace Pellory.DevServices.Tests;

/// <summary>What the server keeps stays within its bounds however long it runs: the newest records are kept, the oldest forgotten.</summary>
public class MemoryBoundTests : ServerTest
{
    private const int Window = 5, Records = 10;

    protected override DevServerOptions Options => base.Options with { HistoryWindow = Window, MaxReceivedRecords = Records, OpenChannels = ["1"] };

    [Fact]
    public async Task AChannelKeepsItsNewestMessagesUpToTheWindowAndItsPagesEndThere()
    {
        Server.Chat.PageSize = 3;
        await using var chat = await ChatClient.ConnectAsync(Server.ChatGuildUrl, "Bearer " + Server.Auth.IssueToken(7), "1");
        await Server.Chat.WaitForConnectionsAsync("1", 1, Patience);
        for (var i = 1; i <= Window + 1; i++)
        {
            await chat.SendAsync($$$"""{"action":"broadcast","message_type":1,"uid":7,"name":"n","message":"{{{i}}}"}""");
            await chat.ReceiveJsonAsync();
        }

        Assert.Equal(["2", "3", "4", "5", "6"], Server.Chat.History("1").Select(m => m.Message));
        List<string> served = [];
        var before = 0L;
        for (var page = 0; page < 3; page++)
        {
            await chat.SendAsync($$$"""{"action":"history","lastItemTime":{{{before}}}}""");
            var reply = await chat.ReceiveJsonAsync();
            served.AddRange(reply.GetProperty("items").EnumerateArray().Select(m => m.GetProperty("message").GetString()!));
            before = reply.GetProperty("lastItemTime").GetInt64();
            if (reply.GetProperty("isLastPage").GetBoolean()) break;
        }
        Assert.Equal(["6", "5", "4", "3", "2"], served);
    }

    [Fact]
    public async Task ARecordLargerThanTheByteBoundIsNotKeptAndTheOthersStay()
    {
        // 4 KiB of text is 2,048 UTF-16 units: each small post fits many times, the large one not once.
        await using var server = await DevServer.StartAsync(Options with { MaxReceivedRecordBytes = 4096 });
        string[] small = ["[{\"n\":1}]", "[{\"n\":2}]", "[{\"n\":3}]"];
        foreach (var post in small) await PostAsync(server.AnalyticsHost + "/index.php", post);

        await PostAsync(server.AnalyticsHost + "/index.php", $"[\"{new string('x', 2048)}\"]");

        Assert.Equal(small, server.Analytics.Posts);
    }

    [Fact]
    public async Task TheRequestAndFrameRecordsKeepTheNewestUpToTheirBound()
    {
        var token = await SignInAsync(1);
        for (var i = 0; i < Records + 1; i++) await PostAsync(Server.GuildBaseUrl + "/guild/guildList", $$$"""{"uid":{{{i}}}}""", token);
        for (var i = 0; i < Records + 1; i++) await PostAsync(Server.AnalyticsHost + "/index.php", $$$"""[{"n":{{{i}}}},{"n":{{{i}}}}]""");
        await using (var chat = await ChatClient.ConnectAsync(Server.ChatGuildUrl, "Bearer " + token, "1"))
        {
            for (var i = 0; i < Records + 1; i++)
            {
                await chat.SendAsync($$$"""{"action":"enter","n":{{{i}}}}""");
                await chat.ReceiveJsonAsync();
            }
        }

        // Of sign-in, 11 guild lists, 11 analytics posts and the handshake, the 10 newest requests stay.
        Assert.Empty(Server.Received(Endpoint.GuildList));
        Assert.Equal([.. Enumerable.Range(2, 9).Select(i => $$$"""[{"n":{{{i}}}},{"n":{{{i}}}}]""")], Server.Received(Endpoint.AnalyticsEvents).Select(r => r.Body));
        Assert.Single(Server.Received(Endpoint.Chat));
        Assert.Equal(Records, Server.Analytics.Posts.Count);
        Assert.Equal([.. Enumerable.Range(6, 5).SelectMany(i => new[] { i, i })], Server.Analytics.Events.Select(e => e.GetProperty("n").GetInt32()));
        Assert.Equal([.. Enumerable.Range(1, Records).Select(i => $$$"""{"action":"enter","n":{{{i}}}}""")], Server.Chat.Frames.Select(f => f.Text));
    }

    [Fact]
    public async Task ANoticeHandedOutLongAgoNoLongerPassesThePushOfAnOutsider()
    {
        var wanderer = await SignInAsync(2);
        await PostAsync(Server.GuildBaseUrl + "/guild/createGuild", """{"uid":1,"name":"open","type":0}""", await SignInAsync(1));
        await PostAsync(Server.GuildBaseUrl + "/guild/createGuild", """{"uid":3,"name":"asks","type":1}""", await SignInAsync(3));
        var request = await NoticeAsync("joinGuild", 2, wanderer);
        string? leave = null;
        for (var i = 0; i < Guild.GuildState.MaxPendingNotices / 2; i++)
        {
            await NoticeAsync("joinGuild", 1, wanderer);
            leave = await NoticeAsync("leaveGuild", 1, wanderer);
        }

        // A thousand notices later the request's notice has left the bounded list of pending ones; the newest is still there.
        Assert.Equal(403, (await PostAsync(Server.PushBaseUrl + "/push/guildNotice", request, wanderer)).Status);
        Assert.Equal(200, (await PostAsync(Server.PushBaseUrl + "/push/guildNotice", leave!, wanderer)).Status);
    }

    private async Task<string> NoticeAsync(string operation, int guildId, string token)
    {
        var reply = await PostJsonAsync(Server.GuildBaseUrl + "/guild/" + operation, $$$"""{"guild_id":{{{guildId}}},"uid":2}""", token);
        return reply.GetProperty("data").GetProperty("chat_data").GetRawText();
    }
}
