using System.Text;
using System.Text.Json.Nodes;

namespace Pellory.DevServices.Chat;

/// <summary>
/// The replies built from a channel's history: the "enter" reply, which puts the page under "history", and the
/// "history" reply, which is the page itself. A page holds the newest messages before a time, newest first, up to
/// <see cref="ChatState.PageSize"/> of them and no more than fit in one message a client reads, whatever the history holds;
/// a page cut short for its size is not the last, and the next one goes on from its oldest message.
/// </summary>
internal static class HistoryPage
{
    /// <summary>The longest message the client reads, in UTF-8 bytes; it closes the socket with 1009 on a longer one.</summary>
    public const int ClientMessageLimitBytes = 1024 * 1024;

    public static string Frame(string action, ChatState chat, string channel, long before)
    {
        var (candidates, isLastPage) = chat.Page(channel, before);
        // Room for the items beside the keys around them, with the longest values those keys can take.
        var room = ClientMessageLimitBytes - Encoding.UTF8.GetByteCount(Build(action, isLastPage: false, long.MinValue, []).ToText());
        var items = new JsonArray();
        var used = 0;
        long lastItemTime = -1;
        foreach (var message in candidates)
        {
            var item = message.ToReceivedFrame();
            var bytes = Encoding.UTF8.GetByteCount(item.ToText()) + (items.Count == 0 ? 0 : 1);
            if (used + bytes > room)
            {
                isLastPage = false;
                break;
            }
            items.Add(item);
            used += bytes;
            lastItemTime = message.Timestamp;
        }
        return Build(action, isLastPage, lastItemTime, items).ToText();
    }

    private static JsonObject Build(string action, bool isLastPage, long lastItemTime, JsonArray items)
    {
        var page = new JsonObject { ["isLastPage"] = isLastPage, ["lastItemTime"] = lastItemTime, ["items"] = items };
        if (action == "enter") return new JsonObject { ["action"] = action, ["history"] = page };
        page.Insert(0, "action", action);
        return page;
    }
}
