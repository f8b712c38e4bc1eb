/*
 * Checks that text bound for the log has its secrets masked and is then cut to
 * LogExcerpt.MaxChars. SecretMask replaces configured service tokens and JWT values with ***, and
 * LogExcerpt.Of applies that before cutting and adds the full length. The order matters, because a
 * secret lying across the cut would otherwise leave its first part in the log.
 */
using Vantor.Network.Feature;

namespace Pellory.Services.Tests.Network;

public class LogExcerptTests
{
    // Configured once for the whole process, as sign-in does when it reads the token.
    private const string ServiceToken = "svc-excerpt-7Hq2";

    /// <summary>
    /// A static constructor runs before the first test of the class, so the token is registered by
    /// the time any row is checked.
    /// </summary>
    static LogExcerptTests() => SecretMask.AddServiceToken(ServiceToken);

    /// <summary>
    /// Every occurrence is replaced, so two side by side give ******. A text one character short of
    /// the token is left alone.
    /// </summary>
    [Theory]
    [InlineData("service token svc-excerpt-7Hq2 refused", "service token *** refused")]
    [InlineData("{\"detail\":\"svc-excerpt-7Hq2\",\"again\":\"svc-excerpt-7Hq2svc-excerpt-7Hq2\"}", "{\"detail\":\"***\",\"again\":\"******\"}")]
    [InlineData("svc-excerpt-7Hq", "svc-excerpt-7Hq")]
    [InlineData("svc-never-configured-9", "svc-never-configured-9")]
    public void TheConfiguredServiceTokenIsMaskedWhereverItStands(string text, string expected)
    {
        Assert.Equal(expected, SecretMask.MaskSecrets(text));
        Assert.Equal(expected, LogExcerpt.Of(text));
    }

    [Fact]
    public void NoneOrEmptyIsNoServiceToken()
    {
        SecretMask.AddServiceToken(null);
        SecretMask.AddServiceToken("");
        Assert.Equal("a b", SecretMask.MaskSecrets("a b"));
    }

    /// <summary>
    /// The length in the suffix is that of the body before masking. The token has 16 characters, so
    /// MaxChars - 5 letters, the token and 20 more make MaxChars + 31, although masking shortens
    /// the token to three. A body that fits once masked gets no suffix.
    /// </summary>
    public static TheoryData<string, string> Bodies => new()
    {
        { new string('a', LogExcerpt.MaxChars), new string('a', LogExcerpt.MaxChars) },
        { new string('a', LogExcerpt.MaxChars + 1), new string('a', LogExcerpt.MaxChars) + $"... ({LogExcerpt.MaxChars + 1} characters in all)" },
        // A surrogate pair across the cut is left out whole rather than split.
        { new string('a', LogExcerpt.MaxChars - 1) + "😀" + "b", new string('a', LogExcerpt.MaxChars - 1) + $"... ({LogExcerpt.MaxChars + 2} characters in all)" },
        // A secret across the cut is masked before the cut: none of it shows.
        { new string('a', LogExcerpt.MaxChars - 5) + ServiceToken + "zz", new string('a', LogExcerpt.MaxChars - 5) + "***zz" },
        { new string('a', LogExcerpt.MaxChars - 5) + ServiceToken + new string('z', 20), new string('a', LogExcerpt.MaxChars - 5) + "***zz" + $"... ({LogExcerpt.MaxChars + 31} characters in all)" },
        { "{\"jwt\":\"" + new string('j', LogExcerpt.MaxChars * 2) + "\"}", "{\"jwt\":\"***\"}" },
        { "{\"x\":\"" + new string('x', LogExcerpt.MaxChars) + "\",\"token\":\"" + ServiceToken + "\"}", "{\"x\":\"" + new string('x', LogExcerpt.MaxChars - 6) + $"... ({LogExcerpt.MaxChars + 35} characters in all)" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void ALoggedBodyShowsAtMostItsStartThenItsLength(string body, string expected)
    {
        var excerpt = LogExcerpt.Of(body);
        Assert.Equal(expected, excerpt);
        // Even the token's first five characters must be absent. That is just what would remain if
        // a body with MaxChars - 5 letters before the token were cut first and masked afterwards.
        Assert.DoesNotContain(ServiceToken[..5], excerpt);
    }
}
