/*
 * Holds CompactMessageReader, the fast path for message objects, to the results of ChatConvert's
 * general reader. TryRead either takes an object and gives the same fields as the general reader,
 * or returns false so that the general reader decides. It has two forms, one for UTF-8 bytes and
 * one for text, and the text form declines more. CompactReceived applies the same idea to a whole
 * received frame and gives null when it declines.
 */
using System.Text;
using Vantor.Chat.Data;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

/// <summary>
/// The shortcut for the service's own message objects reads them exactly as the general reader
/// does, and leaves every other object to that reader.
/// </summary>
public class CompactMessageReaderTests
{
    /// <summary>
    /// Objects the bytes form must take. Keys may be missing, reordered or repeated, with the last
    /// value kept, and an action is passed over. The long numbers sit at the edge of what is taken:
    /// 18 digits for uid and timestamp, 9 for message_type.
    /// </summary>
    public static TheoryData<string> ServiceShaped =>
    [
        """{"action":"received","timestamp":1798675200123,"uid":77,"name":"name_77","message_type":1,"message":"hello guild","extra_param":{}}""",
        """{"action":"received","timestamp":1,"uid":2,"name":"달빛","message_type":52,"message":"","extra_param":{"gift":"꽃","count":3}}""",
        """{"timestamp":0,"uid":-5,"name":"","message_type":-1,"message":"안녕 🙂 <b>&'+`~</b>","extra_param":{"at":[1,{"x":null}],"s":"a b"}}""",
        """{"uid":999999999999999999,"message_type":999999999,"timestamp":-999999999999999999}""",
        """{"message":"first","message":"last","uid":1,"uid":2,"action":"x"}""",
        """{"extra_param":[]}""",
        """{"extra_param":"text"}""",
        """{"extra_param":null}""",
        """{"extra_param":12}""",
        """{}""",
    ];

    /// <summary>
    /// Being left doesn't mean being invalid. 1234567890 fits an int and 1234567890123456789 fits a
    /// long, but with 10 and 19 digits they are past the lengths taken above. The general reader
    /// then either reads the object or throws.
    /// </summary>
    public static TheoryData<string> LeftToTheReader =>
    [
        // Not as the service writes: spaces, escapes, other keys, null text, other number forms.
        """{ "uid":1}""",
        """{"uid":1 }""",
        """{"uid":1}""" + " ",
        """{"name":"a\"b"}""",
        """{"name":"line\nbreak"}""",
        """{"n\u0061me":"x"}""",
        """{"other":1,"uid":2}""",
        """{"name":null,"message":null}""",
        """{"uid":1.5}""",
        """{"uid":1e3}""",
        """{"uid":01}""",
        """{"uid":-}""",
        """{"uid":1234567890123456789}""",
        """{"message_type":4294967296}""",
        """{"message_type":1234567890}""",
        """{"extra_param":{ "a":1}}""",
        "{\"message\":\"replacement \uFFFD as sent\"}",
        // Broken: the reader's own error stands.
        """{"uid":9} {}""",
        """{"uid":9""",
        """{"uid":9,}""",
        """{"uid":"1123"}""",
        """{"name":7}""",
        """{"message":["hi"]}""",
        """{"extra_param":{"a":}}""",
        """{"extra_param":{"a":1}""",
        "{\"name\":\"tab\there\"}",
        "[1]",
        "{",
        "",
    ];

    [Theory]
    [MemberData(nameof(ServiceShaped))]
    public void ServiceShapedObjectsAreReadAsTheReaderReadsThem(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        Assert.True(CompactMessageReader.TryRead(bytes, out var compact));
        // The general reader is called directly, because going through ToReceiveMessage could
        // compare the shortcut with itself.
        var expected = Fields(ChatConvert.ToReceiveMessageWithReader(bytes));
        Assert.Equal(expected, Fields(compact));
        // From the text as delivered: the same, unless the text holds what only its bytes can tell.
        var fromText = CompactMessageReader.TryRead(json.AsSpan(), out var compactText, out _);
        // The text form takes an object if its extra parameter is absent or exactly {}, and if no
        // character is a surrogate. The sample with 🙂 is therefore declined as text, since that
        // character is a surrogate pair in UTF-16.
        var extraNoneOrEmpty = !json.Contains("\"extra_param\":", StringComparison.Ordinal) || json.Contains("\"extra_param\":{}", StringComparison.Ordinal);
        Assert.Equal(extraNoneOrEmpty && !json.Any(char.IsSurrogate), fromText);
        if (fromText) Assert.Equal(expected, Fields(compactText!));
    }

    [Theory]
    [MemberData(nameof(LeftToTheReader))]
    public void EveryOtherObjectIsLeftToTheReader(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        Assert.False(CompactMessageReader.TryRead(bytes, out _));
        Assert.False(CompactMessageReader.TryRead(json.AsSpan(), out _, out _));
        // Both calls may succeed or throw. Comparing outcomes shows that trying the shortcut first
        // changes neither the fields nor the kind of exception.
        var expected = Outcome(() => ChatConvert.ToReceiveMessageWithReader(bytes));
        Assert.Equal(expected, Outcome(() => ChatConvert.ToReceiveMessage(bytes)));
    }

    [Fact]
    public void TextThatIsNoUtf8IsLeftToTheReader()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 can't continue one, so the name isn't
        // valid UTF-8.
        byte[] bytes = [.. "{\"name\":\""u8, 0xC3, 0x28, .. "\"}"u8];

        Assert.False(CompactMessageReader.TryRead(bytes, out _));
        Assert.Equal(Outcome(() => ChatConvert.ToReceiveMessageWithReader(bytes)), Outcome(() => ChatConvert.ToReceiveMessage(bytes)));
    }

    // Made in code: an attribute cannot hold a lone surrogate.
    public static TheoryData<string, string> SurrogateNames => new()
    {
        { "{\"action\":\"received\",\"name\":\"\uD800\"}", "\uFFFD" },
        { "{\"action\":\"received\",\"name\":\"a\uDC00b\"}", "a\uFFFDb" },
        { "{\"action\":\"received\",\"name\":\"\uD83D\uDE42\"}", "\uD83D\uDE42" },
    };

    /// <summary>
    /// Encoding a lone surrogate to UTF-8 replaces it with U+FFFD, so reading the text directly
    /// would give a different name from reading its bytes. The text form declines valid pairs too,
    /// and those come through the bytes unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(SurrogateNames))]
    public void TextWithSurrogatesIsReadFromItsBytes(string frame, string name)
    {
        Assert.Null(ChatConvert.CompactReceived(frame.AsSpan()));
        Assert.Equal(name, ChatConvert.ToReceiveMessage(Encoding.UTF8.GetBytes(frame)).name);
    }

    /// <summary>
    /// The action must be the first key, must be exactly "received" and must not be repeated at the
    /// top level, even with the same value. An action nested inside the extra parameter doesn't
    /// count, so the first row is taken from its bytes.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"received","uid":7,"extra_param":{"action":"history","k":"\u0061"}}""", true)]
    [InlineData("""{"action":"received","uid":7,"action":"history","items":[]}""", false)]
    [InlineData("""{"action":"received","uid":7,"action":"received"}""", false)]
    [InlineData("""{"action":"receivedX","uid":7}""", false)]
    [InlineData("""{"uid":7,"action":"received"}""", false)]
    [InlineData("""{"action":"received","uid":7,"n\u0061me":"x"}""", false)]
    public void OnlyAFrameWhoseOneActionLeadsAsReceivedIsTakenAsAMessageAtOnce(string frame, bool taken)
    {
        Assert.Equal(taken, ChatConvert.CompactReceived(Encoding.UTF8.GetBytes(frame)) is not null);
        // The text's own read takes no extra parameter other than "{}", and nothing the bytes' read declines.
        Assert.Equal(taken && !frame.Contains("extra_param"), ChatConvert.CompactReceived(frame.AsSpan()) is not null);
    }

    private static (long, long, string, int, string, string) Fields(ReceiveMessage m) =>
        (m.timestamp, m.uid, m.name, m.message_type, m.message, m.extra_param);

    /// <summary>The message's fields, or the kind of exception reading it threw.</summary>
    private static string Outcome(Func<ReceiveMessage> read)
    {
        // A failure becomes the name of its exception type, so two failures compare equal even if
        // their messages differ.
        try
        {
            return Fields(read()).ToString();
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }
}
