using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Chat.Data;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// A broadcast is no longer than a client may send (200 UTF-16 units), and every reply built from the history (the
/// enter reply, a history page) fits in one message a client reads (1 MiB), whatever the history holds.
/// </summary>
public sealed class BroadcastBoundTests
{
    private const int ClientMessageLimit = 1024 * 1024;

    private static readonly string Emoji = char.ConvertFromUtf32(0x1F642);

    public static TheoryData<string, string, bool> Messages => new()
    {
        { "200 letters", new string('a', 200), true },
        { "201 letters", new string('a', 201), false },
        { "100 emoji, 200 units", string.Concat(Enumerable.Repeat(Emoji, 100)), true },
        { "100 emoji and a letter, 201 units", string.Concat(Enumerable.Repeat(Emoji, 100)) + "a", false },
        { "200 syllables, 600 bytes", new string('한', 200), true },
        { "201 syllables", new string('한', 201), false },
        { "57 KB, as the frame bound allowed", new string('x', 57_000), false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public async Task ABroadcastPastTheClientsLimitIsRefusedAndStoredNowhere(string what, string message, bool accepted)
    {
        await using var world = await OneGuild.StartAsync(members: [3]);
        using var sender = await world.OpenAsync(3, OneGuild.Channel);
        using var listener = await world.OpenAsync(1, OneGuild.Channel);

        await sender.BroadcastAsync(message);
        await sender.BroadcastAsync("next");

        var heard = await listener.ReceiveMessageAsync();
        if (accepted)
        {
            Assert.Equal(message, heard.GetProperty("message").GetString());
            Assert.Equal([message, "next"], world.Server.Chat.History(OneGuild.Channel).Select(m => m.Message));
            return;
        }
        Assert.True("next" == heard.GetProperty("message").GetString(), what);
        using var error = JsonDocument.Parse((await sender.ReceiveTextAsync())!);
        Assert.Equal(("error", 400, "the message is longer than 200 UTF-16 units"), (error.RootElement.GetProperty("action").GetString(),
            error.RootElement.GetProperty("statusCode").GetInt32(), error.RootElement.GetProperty("message").GetString()));
        Assert.Equal(["next"], world.Server.Chat.History(OneGuild.Channel).Select(m => m.Message));
    }

    // Messages of 45 KB to 64 KB as frames (the most one stored message takes), so a page of 20 is well past 1 MiB and
    // its cut falls anywhere.
    [Theory]
    [InlineData(20, 45)]
    [InlineData(1000, 60)]
    public async Task EveryReplyFromTheHistoryIsAsFullAsFitsInAClientsMessageAndThePagesServeEveryMessageOnce(int pageSize, int messages)
    {
        await using var world = await OneGuild.StartAsync(members: []);
        world.Server.Chat.PageSize = pageSize;
        var random = new Random(25);
        for (var i = 0; i < messages; i++)
        {
            var pad = new string('p', random.Next(45_000, 65_300));
            world.Server.Chat.AddMessage(OneGuild.Channel, 1, "n", i.ToString(CultureInfo.InvariantCulture), extraParam: $$"""{"pad":"{{pad}}"}""");
        }
        using var chat = await world.OpenAsync(1, OneGuild.Channel);

        await chat.SendAsync("""{"action":"enter"}""");
        List<(JsonElement Page, int Bytes)> pages = [await ReadPageAsync(chat, "history")];
        for (var i = 0; i < messages && !pages[^1].Page.GetProperty("isLastPage").GetBoolean(); i++)
        {
            await chat.SendAsync($$$"""{"action":"history","lastItemTime":{{{pages[^1].Page.GetProperty("lastItemTime").GetInt64()}}}}""");
            pages.Add(await ReadPageAsync(chat, null));
        }

        var served = pages.SelectMany(p => p.Page.GetProperty("items").EnumerateArray()).Select(m => m.GetProperty("message").GetString());
        Assert.Equal([.. Enumerable.Range(0, messages).Reverse().Select(i => i.ToString(CultureInfo.InvariantCulture))], served);
        for (var i = 0; i < pages.Count - 1; i++)
        {
            var (page, bytes) = pages[i];
            var items = page.GetProperty("items");
            var next = pages[i + 1].Page.GetProperty("items")[0];
            // Full: unless the page holds its count, the next page's first message would not have fitted.
            Assert.True(items.GetArrayLength() == pageSize || bytes + 1 + Encoding.UTF8.GetByteCount(next.GetRawText()) > ClientMessageLimit, $"page {i}");
            Assert.Equal(items[items.GetArrayLength() - 1].GetProperty("timestamp").GetInt64(), page.GetProperty("lastItemTime").GetInt64());
        }
    }

    private const string Channel = "flood";
    private const long Hostile = 801, Reader = 802;

    [Fact]
    public async Task AClientEntersAfterAFloodOfLongBroadcastsAndReadsEveryStoredOneWithoutClosing()
    {
        await using var rig = await ServiceRig.StartAsync(openChannels: [Channel]);
        using var hostile = new Peer(rig.Server, Hostile, rig.Server.Auth.IssueToken(Hostile));
        using var flood = rig.Wait(hostile.OpenChatAsync(Channel));
        rig.Wait(FloodAsync(flood));
        rig.RunUntil(() => rig.Server.Chat.History(Channel).Count == 20);

        rig.SignIn(Reader);
        var reader = ClientChat.Connect(rig, "reader", Channel, untilOpen: false);
        var (chat, heard, pages, closes) = (reader.Chat, reader.Heard, reader.Pages, reader.Closes);
        rig.RunUntil(() => heard.Count > 0 || closes.Count > 0);
        // The enter reply replays its page oldest first, in one frame: all of it is in now.
        Assert.InRange(heard.Count, 1, 19);
        for (var i = 0; i < 20 && pages.LastOrDefault()?.isLastPage != true; i++)
        {
            chat.RequestHistory(pages.Count == 0 ? heard[0].timestamp : pages[^1].lastItemTime);
            var asked = pages.Count;
            rig.RunUntil(() => pages.Count > asked || closes.Count > 0);
        }

        Assert.Empty(closes);
        var served = pages.SelectMany(p => p.items!).Reverse().Concat(heard).Select(m => m.message[..3]);
        Assert.Equal([.. Enumerable.Range(0, 20).Select(i => i.ToString("D3", CultureInfo.InvariantCulture))], served);
        Assert.DoesNotContain(rig.Log.Messages(LogLevel.Warning), l => l.Contains("1009", StringComparison.Ordinal));
        Assert.Equal(EnumChatSocketState.OPEN, chat.SocketState);
    }

    /// <summary>
    /// By hand: 20 broadcasts of 57 KB messages, each refused, then 20 of 200 units that carry 53 KB each in their extra
    /// objects, stored, together past a client's 1 MiB.
    /// </summary>
    private static async Task FloodAsync(ChatSocket flood)
    {
        for (var i = 0; i < 20; i++) await flood.BroadcastAsync(new string('x', 57_000));
        var pad = new string('p', 53_000);
        for (var i = 0; i < 20; i++) await flood.BroadcastAsync(i.ToString("D3", CultureInfo.InvariantCulture) + new string('m', 197), extraParam: $$"""{"pad":"{{pad}}"}""");
    }

    /// <summary>The next frame, checked to be no longer than a client reads; gives the page (under <paramref name="key"/> when nested) and the frame's bytes.</summary>
    private static async Task<(JsonElement Page, int Bytes)> ReadPageAsync(ChatSocket chat, string? key)
    {
        var text = (await chat.ReceiveTextAsync())!;
        var bytes = Encoding.UTF8.GetByteCount(text);
        Assert.InRange(bytes, 1, ClientMessageLimit);
        using var document = JsonDocument.Parse(text);
        return ((key is null ? document.RootElement : document.RootElement.GetProperty(key)).Clone(), bytes);
    }
}
