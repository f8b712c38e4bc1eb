/*
 * Pins the exact text of the frames that ChatConvert builds for sending, and the values it accepts
 * as an extra parameter. A caller's object first goes through ToExtraParam, and MessageToBroadcast
 * then embeds the result. The tests compare whole strings, so a change in key order, spacing or
 * escaping fails them.
 */
using System.Text.Json;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

public sealed class ChatConvertWritingTests
{
    [Fact]
    public void ActionFramesAreCompactWithTheirKeysInOrder()
    {
        Assert.Equal("""{"action":"enter","app_id":"1234","uid":1123}""", ChatConvert.MessageToActionParam(EnumAction.ENTER, "1234", 1123));
        // Extra pairs follow the fixed keys in the order given, and each keeps its JSON type: the
        // text is quoted and the long isn't.
        KeyValuePair<string, object?>[] page = [new("channel_id", "guild-7"), new("lastItemTime", 1766717501000L)];
        Assert.Equal("""{"action":"history","app_id":"1234","uid":1123,"channel_id":"guild-7","lastItemTime":1766717501000}""",
            ChatConvert.MessageToActionParam(EnumAction.HISTORY, "1234", 1123, page));
    }

    [Fact]
    public void ABroadcastFrameIsCompactWithItsKeysInOrderAndTextUnescaped()
    {
        var extra = ChatConvert.ToExtraParam(new Gift { Item = "꽃", Count = 2 });

        // Without an extra the key is still written, as {}. Korean text stays readable, and just
        // the quotes are escaped.
        Assert.Equal("""{"action":"broadcast","message_type":1,"app_id":"1234","channel_id":"guild-7","uid":1123,"name":"달빛","message":"안녕 \"친구\"","extra_param":{}}""",
            ChatConvert.MessageToBroadcast(1, "1234", "guild-7", 1123, "달빛", "안녕 \"친구\"", null));
        Assert.Equal("""{"action":"broadcast","message_type":52,"app_id":"1234","channel_id":"guild-7","uid":1123,"name":"달빛","message":"","extra_param":{"Count":2,"Item":"꽃"}}""",
            ChatConvert.MessageToBroadcast(52, "1234", "guild-7", 1123, "달빛", "", extra));
    }

    [Fact]
    public void AnExtraThatIsNoObjectIsRefused()
    {
        // Text and arrays are valid JSON but not objects, so they are refused. Assert.Throws wants
        // the exact type, so null must give ArgumentNullException and not its base class.
        Assert.Throws<ArgumentException>(() => ChatConvert.ToExtraParam("text"));
        Assert.Throws<ArgumentException>(() => ChatConvert.ToExtraParam(new[] { 1, 2 }));
        Assert.Throws<ArgumentNullException>(() => ChatConvert.ToExtraParam<Gift?>(null));
    }

    [Fact]
    public void TheEmptyObjectValues()
    {
        Assert.Equal("{}", ChatConvert.EmptyJsonObject);
        Assert.Equal(JsonValueKind.Object, ChatConvert.JEmptyObject.ValueKind);
        Assert.Equal("{}", ChatConvert.JEmptyObject.GetRawText());
    }

    private sealed class Gift
    {
        /// <summary>
        /// A public field on purpose of the check: fields must be written as well as properties,
        /// and the expected text has Count ahead of Item.
        /// </summary>
        public string Item = "";

        public int Count { get; init; }
    }
}
