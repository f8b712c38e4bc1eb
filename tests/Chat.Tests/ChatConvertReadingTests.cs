/*
 * Checks how ChatConvert reads the JSON frames the chat service sends. ParseReceiveType takes a
 * frame's UTF-8 bytes and yields its action, and a separate To... method then reads the same bytes
 * into the object for that kind of frame. The two steps are tested apart, so several frames here
 * leave out the action or carry another one. Throughout, a missing key gets a default, while
 * broken JSON or a value of the wrong kind throws. The tests share no state beyond the log, which
 * they capture per test.
 */
using System.Text;
using Pellory.Engine.Log;
using Vantor.Chat.Data;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

public sealed class ChatConvertReadingTests
{
    private static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Key order, spacing and escapes don't matter, and neither does the letter case of the
    /// action's value. A frame without an action is INVALID without being an error. When the key is
    /// repeated the last one decides: "shout" followed by "received" gives RECEIVED, and the
    /// unknown "shout" must not be logged.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"received"}""", EnumAction.RECEIVED)]
    [InlineData("""{"action":"RECEIVED"}""", EnumAction.RECEIVED)]
    [InlineData("""{"action":"Enter"}""", EnumAction.ENTER)]
    [InlineData("""{"action":"history"}""", EnumAction.HISTORY)]
    [InlineData("""{"action":"connected"}""", EnumAction.CONNECTED)]
    [InlineData("""{"action":"error"}""", EnumAction.ERROR)]
    [InlineData("""{"action":"broadcast"}""", EnumAction.BROADCAST)]
    [InlineData("""{"action":"disconnected"}""", EnumAction.DISCONNECTED)]
    [InlineData("""{"message":"no action"}""", EnumAction.INVALID)]
    [InlineData("""{"message":"first","action":"history"}""", EnumAction.HISTORY)]
    [InlineData("""{"action":"shout","action":"received"}""", EnumAction.RECEIVED)]
    [InlineData("""{"action":"rec\u0065ived"}""", EnumAction.RECEIVED)]
    [InlineData("""{"uid":1,"action":"error"}""", EnumAction.ERROR)]
    [InlineData("""{ "action" : "connected" }""", EnumAction.CONNECTED)]
    public void ParseReceiveTypeMatchesActionNamesIgnoringCase(string frame, EnumAction expected)
    {
        // Opened before the call so that it catches what the parse logs. It is limited to the
        // current flow so that lines from tests running beside this one can't upset the check for
        // an empty log.
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Equal(expected, ChatConvert.ParseReceiveType(Json(frame)));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// An unknown action doesn't throw: it gives INVALID and one error line that ends in the text
    /// exactly as received. Names must match whole and untrimmed, so a trailing space or an extra
    /// letter makes "received" unknown, and an empty action is logged as well, unlike a missing
    /// one.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"whisper"}""", "[Chat] action 타입 없음 : whisper")]
    [InlineData("""{"action":"received "}""", "[Chat] action 타입 없음 : received ")]
    [InlineData("""{"action":""}""", "[Chat] action 타입 없음 : ")]
    [InlineData("""{"action":"receivedx"}""", "[Chat] action 타입 없음 : receivedx")]
    public void AnUnknownActionIsInvalidAndLogged(string frame, string line)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Equal(EnumAction.INVALID, ChatConvert.ParseReceiveType(Json(frame)));
        Assert.Equal([line], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Covers a root that is an array or a string, an action that is a number or an object, and a
    /// string cut off before its closing quote.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"received\"")]
    [InlineData("""{"action":5}""")]
    [InlineData("""{"action":{"name":"received"}}""")]
    [InlineData("""{"action":"received""")]
    public void AFrameThatIsNoObjectOrWhoseActionIsNoTextFails(string frame)
    {
        // ThrowsAny accepts derived types too, so the test requires a failure without fixing which
        // exception it is.
        Assert.ThrowsAny<Exception>(() => ChatConvert.ParseReceiveType(Json(frame)));
    }

    /// <summary>
    /// The frame must be read to its end before its action is judged. Each row has an action that
    /// could be answered early, yet a missing value, trailing text after the object or a later
    /// action of the wrong kind still has to throw. Returning at the first action found would let
    /// these through.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"broadcast","message":""")]
    [InlineData("""{"action":"disconnected"} []""")]
    [InlineData("""{"action":"shout","x":}""")]
    [InlineData("""{"action":"invalid",""")]
    [InlineData("""{"action":"received","action":5}""")]
    public void ABrokenFrameFailsWhateverItsActionBeforeAnythingIsLogged(string frame)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.ThrowsAny<Exception>(() => ChatConvert.ParseReceiveType(Json(frame)));
        // Asked for without a level, so the "shout" row also proves that the unknown-action line
        // isn't written ahead of the failure.
        Assert.Empty(log.Messages());
    }

    [Fact]
    public void AReceivedFrameFillsEveryMissingKeyWithItsDefault()
    {
        var message = ChatConvert.ToReceiveMessage(Json("""{"action":"received"}"""));

        // The number defaults differ: timestamp and uid fall back to 0 but message_type to -1,
        // because 0 is a real kind, NOTICE. The extra parameter falls back to the text of an empty
        // object, not to an empty string.
        Assert.Equal((0L, 0L, "", -1, "", "{}"), (message.timestamp, message.uid, message.name, message.message_type, message.message, message.extra_param));
        Assert.Equal(EnumMessage.INVALID, message.message_enum_type);
    }

    [Fact]
    public void AReceivedFrameKeepsItsValuesAndRewritesItsExtraCompactly()
    {
        var message = ChatConvert.ToReceiveMessage(Json("""
            { "action": "received", "timestamp": 1766717501000, "uid": 1123, "name": "달빛",
              "message_type": 1, "message": "안녕 🙂", "extra_param": { "gift": [ 1, 2 ], "note": "a \"b\"" } }
            """));

        Assert.Equal(1766717501000, message.timestamp);
        // The key has the same value as the timestamp, though the frame has no such entry.
        Assert.Equal(1766717501000, message.key);
        Assert.Equal(1123, message.uid);
        Assert.Equal("달빛", message.name);
        Assert.Equal("안녕 🙂", message.message);
        // Spaces between tokens are dropped, while the escaped quotes inside the string stay
        // escaped, so the result is still valid JSON text.
        Assert.Equal("""{"gift":[1,2],"note":"a \"b\""}""", message.extra_param);
    }

    /// <summary>
    /// The extra parameter may be any JSON value, not just an object. An explicit null is kept as
    /// the text "null", whereas a missing key gives "{}".
    /// </summary>
    [Theory]
    [InlineData("""{"note":"a b","at":[1,{"x":null}]}""")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void ACompactExtraIsKeptAsItIs(string extra)
    {
        Assert.Equal(extra, ChatConvert.ToReceiveMessage(Json($$"""{"extra_param":{{extra}}}""")).extra_param);
    }

    [Theory]
    // Keys written with escapes, and keys that share a length with a message key but are other keys.
    [InlineData("""{"\u006dessage":"hi","n\u0061me":"달빛","\u0075id":7}""", "hi", "달빛", 7L)]
    [InlineData("""{"massage":"no","nome":"x","uix":7,"message":"hi","name":"달빛","uid":7}""", "hi", "달빛", 7L)]
    [InlineData("""{"messagE":"no","Name":"x","UID":7}""", "", "", 0L)]
    public void MessageKeysAreMatchedExactlyHoweverTheyAreWritten(string frame, string message, string name, long uid)
    {
        var read = ChatConvert.ToReceiveMessage(Json(frame));

        Assert.Equal((message, name, uid), (read.message, read.name, read.uid));
    }

    /// <summary>
    /// An explicit null gives the same empty text as a missing key, so callers never get a null
    /// from either form.
    /// </summary>
    [Fact]
    public void NullNameAndMessageReadAsEmptyText()
    {
        var message = ChatConvert.ToReceiveMessage(Json("""{"name":null,"message":null}"""));

        Assert.Equal(("", ""), (message.name, message.message));
    }

    /// <summary>
    /// Numbers without a kind of their own become ETC, negative ones included. -1 is the exception:
    /// it is INVALID, the same value a frame without message_type gets.
    /// </summary>
    [Theory]
    [InlineData(0, EnumMessage.NOTICE)]
    [InlineData(1, EnumMessage.MESSAGE)]
    [InlineData(2, EnumMessage.WHISPER)]
    [InlineData(50, EnumMessage.GUILD_NOTICE)]
    [InlineData(52, EnumMessage.GUILD_JOIN)]
    [InlineData(54, EnumMessage.GUILD_KICK)]
    [InlineData(-1, EnumMessage.INVALID)]
    [InlineData(7, EnumMessage.ETC)]
    [InlineData(-2, EnumMessage.ETC)]
    [InlineData(-3, EnumMessage.ETC)]
    public void TheMessageKindOfANumber(int messageType, EnumMessage expected)
    {
        Assert.Equal(expected, new ReceiveMessage { message_type = messageType }.message_enum_type);
    }

    /// <summary>
    /// Numbers are not converted from text, rounded or wrapped: 4294967296 is 2^32, which would
    /// become 0 if cut down to 32 bits. The last two rows are a second value after the object and a
    /// missing closing brace.
    /// </summary>
    [Theory]
    [InlineData("""{"uid":"1123"}""")]
    [InlineData("""{"timestamp":1.5}""")]
    [InlineData("""{"message_type":4294967296}""")]
    [InlineData("""{"name":7}""")]
    [InlineData("""{"message":["hi"]}""")]
    [InlineData("""{"uid":9} {}""")]
    [InlineData("""{"uid":9""")]
    public void AValueOfTheWrongKindFailsTheMessage(string item)
    {
        Assert.ThrowsAny<Exception>(() => ChatConvert.ToReceiveMessage(Json(item)));
    }

    /// <summary>
    /// The result holds ranges into the frame, not messages, and they follow the array's own order:
    /// B with timestamp 2 stays ahead of A with timestamp 1. Entries such as 5 and null are passed
    /// over without failing the rest.
    /// </summary>
    [Fact]
    public void AnEnterReplayIsOldestFirstAndSkipsWhatIsNoObject()
    {
        var frame = Json("""{"action":"enter","history":{"items":[{"message":"B","timestamp":2},5,null,{"message":"A","timestamp":1}]}}""");

        var items = ChatConvert.ToEnterItems(frame);

        // Each range is valid just for the frame it came from, so the same bytes are sliced and
        // passed on to the message reader.
        Assert.Equal(["B", "A"], items.Select(range => ChatConvert.ToReceiveMessage(frame.AsSpan()[range]).message));
    }

    /// <summary>
    /// A missing history, a missing items key and an empty array all give an empty result instead
    /// of a failure.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"enter"}""")]
    [InlineData("""{"action":"enter","history":{}}""")]
    [InlineData("""{"action":"enter","history":{"items":[]}}""")]
    public void AnEnterReplayWithoutItemsHoldsNothing(string frame)
    {
        Assert.Empty(ChatConvert.ToEnterItems(Json(frame)));
    }

    /// <summary>
    /// The defaults end paging: last page true and a last item time of -1. Items is null here, not
    /// an empty array, so callers must check it.
    /// </summary>
    [Fact]
    public void AHistoryFrameWithoutKeysIsTheLastPageWithNoItems()
    {
        var history = ChatConvert.ToReceiveHistory(Json("""{"action":"history"}"""));

        Assert.Equal((true, -1L, (ReceiveMessage[]?)null), (history.isLastPage, history.lastItemTime, history.items));
    }

    [Fact]
    public void AHistoryFrameKeepsThePagesOrder()
    {
        var history = ChatConvert.ToReceiveHistory(Json(
            """{"action":"history","isLastPage":false,"lastItemTime":17,"items":[{"message":"new","timestamp":18},{"message":"old","timestamp":17}]}"""));

        Assert.False(history.isLastPage);
        Assert.Equal(17, history.lastItemTime);
        Assert.Equal(["new", "old"], history.items!.Select(m => m.message));
    }

    /// <summary>
    /// Stricter than the enter replay, which skips such entries: here a single 5 among the items
    /// fails the whole page.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[{"message":"a"},5]}""")]
    [InlineData("""{"items":{"message":"a"}}""")]
    [InlineData("""{"isLastPage":"yes"}""")]
    public void AHistoryFrameWithABadItemFailsWhole(string frame)
    {
        Assert.ThrowsAny<Exception>(() => ChatConvert.ToReceiveHistory(Json(frame)));
    }

    /// <summary>
    /// The data value is rewritten compactly like a message's extra parameter, so { "at" : 3 } is
    /// returned as {"at":3}.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"error"}""", 0, "", "{}")]
    [InlineData("""{"action":"error","statusCode":400,"message":"bad frame","data":{ "at" : 3 }}""", 400, "bad frame", """{"at":3}""")]
    public void AnErrorFrameAndItsDefaults(string frame, int statusCode, string message, string data)
    {
        var error = ChatConvert.ToReceiveError(Json(frame));

        Assert.Equal((statusCode, message, data), (error.statusCode, error.message, error.data));
    }

    /// <summary>
    /// A missing name stays null here, where a received message would give empty text.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"connected","name":"달빛"}""", "달빛")]
    [InlineData("""{"action":"connected"}""", null)]
    public void AConnectedFrameNamesThePlayer(string frame, string? name)
    {
        Assert.Equal(name, ChatConvert.ToReceiveConnected(Json(frame)).name);
    }
}
