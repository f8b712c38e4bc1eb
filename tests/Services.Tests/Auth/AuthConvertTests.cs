/*
 * Checks the three conversions sign-in relies on: joining URL parts, writing the request body and
 * reading the reply into AuthData. Replies fall into three groups: readable ones, ones that lack a
 * required member and give null without a log line, and misshapen ones that give null and one
 * error line. No ServiceHost is needed, as the calls work on their arguments alone and the log is
 * captured by a MemoryLogSink.
 */
using Pellory.Engine.Log;
using Vantor.Auth.Feature;

namespace Pellory.Services.Tests.Auth;

public class AuthConvertTests
{
    /// <summary>
    /// Slashes and backslashes on both sides of a joint collapse into one slash. A lone part loses
    /// its trailing slash, but an empty or null second part still adds the joint, so "base" and
    /// null give "base/". A null or empty array gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "https://auth.example", "auth" }, "https://auth.example/auth")]
    [InlineData(new[] { "https://auth.example/", "/auth" }, "https://auth.example/auth")]
    [InlineData(new[] { "https://auth.example//", "\\\\auth" }, "https://auth.example/auth")]
    [InlineData(new[] { "https://auth.example/", "" }, "https://auth.example/")]
    [InlineData(new[] { "https://auth.example/", "v1/", "auth" }, "https://auth.example/v1/auth")]
    [InlineData(new[] { "https://auth.example/" }, "https://auth.example")]
    [InlineData(new[] { null, "auth" }, "/auth")]
    [InlineData(new[] { "base", null }, "base/")]
    [InlineData(new string[0], "")]
    [InlineData(null, "")]
    public void CombineUriJoinsWithOneSlash(string?[]? parts, string expected) =>
        Assert.Equal(expected, AuthConvert.CombineUri(parts));

    [Theory]
    [InlineData("abc", 7L, """{"token":"abc","extra_param":{"uid":7}}""")]
    [InlineData(null, 7L, """{"token":null,"extra_param":{"uid":7}}""")]
    [InlineData("", 0L, """{"token":"","extra_param":{"uid":0}}""")]
    [InlineData("a+b/c=", 9223372036854775807L, """{"token":"a+b/c=","extra_param":{"uid":9223372036854775807}}""")]
    [InlineData("say \"hi\"", -3L, """{"token":"say \"hi\"","extra_param":{"uid":-3}}""")]
    public void CreateAuthParamJsonIsCompactWithKeysInOrder(string? token, long uid, string expected) =>
        Assert.Equal(expected, AuthConvert.CreateAuthParamJson(token, uid));

    /// <summary>
    /// Each row holds the reply, the application identifier, the token and the options expected,
    /// written as id=value. Options without an identifier or a value are dropped while the rest of
    /// the reply is kept, and of two options with the same identifier the later one wins.
    /// </summary>
    public static TheoryData<string, int, string, string[]> ReadableReplies => new()
    {
        { """{"data":{"app_id":3,"jwt":"t0k","spec_option":[]}}""", 3, "t0k", [] },
        {
            """{"data":{"app_id":12,"jwt":"j","spec_option":[{"option_id":"a","option_value":"1"},{"option_id":"b","option_value":"2"}]}}""",
            12, "j", ["a=1", "b=2"]
        },
        {
            """{"data":{"app_id":1,"jwt":"j","spec_option":[{"option_id":"a"},{"option_value":"x"},{"option_id":"b","option_value":null},{"option_id":"c","option_value":"3"}]}}""",
            1, "j", ["c=3"]
        },
        {
            """{"data":{"app_id":1,"jwt":"j","spec_option":[{"option_id":"a","option_value":"old"},{"option_id":"a","option_value":"new"}]}}""",
            1, "j", ["a=new"]
        },
        { """{"code":0,"data":{"spec_option":[],"jwt":"j","app_id":-5,"extra":true}}""", -5, "j", [] },
        // The application identifier as numeric text converts as a number does.
        { """{"data":{"app_id":"3","jwt":"j","spec_option":[]}}""", 3, "j", [] },
        { """{"data":{"app_id":"-7","jwt":"j","spec_option":[]}}""", -7, "j", [] },
        { """{"data":{"app_id":"2147483647","jwt":"j","spec_option":[]}}""", int.MaxValue, "j", [] },
    };

    [Theory]
    [MemberData(nameof(ReadableReplies))]
    public void CreateAuthDataReadsTheReply(string reply, int appId, string jwt, string[] options)
    {
        var data = AuthConvert.CreateAuthData(reply);

        Assert.NotNull(data);
        Assert.Equal(appId, data.AppId);
        Assert.Equal(jwt, data.JWT);
        Assert.Equal("Bearer " + jwt, data.BearerJWT);
        foreach (var pair in options)
        {
            // The pair is split at the equals sign, so identifiers and values in the rows must not
            // contain one.
            var (id, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.Equal(value, data.GetSpecOptionValue(id));
        }
        // Looks up those of a, b and c that the row does not expect, which proves that incomplete
        // options were dropped. An option under another identifier would escape this check.
        foreach (var dropped in new[] { "a", "b", "c" }.Where(id => !options.Any(o => o.StartsWith(id + "="))))
            Assert.Null(data.GetSpecOptionValue(dropped));
    }

    /// <summary>
    /// An absent member, a null token and an option list that is an object are all treated as
    /// missing, not as JSON errors.
    /// </summary>
    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"data":{"jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":1,"spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":1,"jwt":null,"spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":1,"jwt":"j"}}""")]
    [InlineData("""{"data":{"app_id":1,"jwt":"j","spec_option":{"option_id":"a"}}}""")]
    public void CreateAuthDataWithoutARequiredMemberIsNoneAndQuiet(string reply)
    {
        // The sink has to exist before the call, and it is limited to the current flow so that
        // lines from tests running in parallel do not break the empty check.
        using var log = new MemoryLogSink(currentFlowOnly: true);
        Assert.Null(AuthConvert.CreateAuthData(reply));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The line between quiet and logged is fine: a missing app_id is quiet, but a null one is an
    /// error, and so is a list entry that is not an object. Numeric text must be a plain int:
    /// 2147483647 converts, while 2147483648, "3.0" and " 3" fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("""{"data":"text"}""")]
    [InlineData("""{"data":null}""")]
    [InlineData("""{"data":{"app_id":"three","jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":"2147483648","jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":"3.0","jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":" 3","jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":"","jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":true,"jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":3000000000,"jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":null,"jwt":"j","spec_option":[]}}""")]
    [InlineData("""{"data":{"app_id":1,"jwt":"j","spec_option":["a"]}}""")]
    [InlineData("""{"data":{"app_id":1,"jwt":"j","spec_option":[null]}}""")]
    public void CreateAuthDataOfAMisshapenReplyLogsTheJsonError(string reply)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        Assert.Null(AuthConvert.CreateAuthData(reply));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("[Auth] json error ", line.Message);
    }

    /// <summary>
    /// The first name has three dot-separated parts and is replaced by ***. The second is 20,000
    /// characters long and is shortened, with its full length given after the cut.
    /// </summary>
    public static TheoryData<string, string> QuotedNames => new()
    {
        // the name given twice, which the error quotes; what the line shows instead of it
        { "eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjF9.c2ln", "Key: *** " },
        { new string('k', 20_000), "characters in all)" },
    };

    [Theory]
    [MemberData(nameof(QuotedNames))]
    public void AJsonErrorThatQuotesTheReplyIsLoggedMaskedAndCut(string name, string shown)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);

        // The repeated member name makes reading fail with an error that quotes the name, which is
        // how reply text could reach the log. In this raw string only the doubled braces are
        // filled in; single ones are JSON.
        Assert.Null(AuthConvert.CreateAuthData($$"""{"data":{},"{{name}}":1,"{{name}}":2}"""));

        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("[Auth] json error ", line);
        Assert.Contains(shown, line, StringComparison.Ordinal);
        // Looks for the whole name only, so the start of the long one may still be shown.
        Assert.DoesNotContain(name, line, StringComparison.Ordinal);
    }
}
