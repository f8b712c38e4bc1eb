/*
 * Checks which parts of a text SecretMask.MaskSecrets replaces with three asterisks and which it
 * must leave alone. The first class needs no set-up: its cases turn on JSON keys and on the shape
 * of a JWT. The second registers its own tokens in a static constructor, then looks for them in
 * plain, JSON-escaped and URL-escaped spellings. There LogExcerpt.Of has to give the same result
 * as MaskSecrets.
 */
using Vantor.Network.Feature;

namespace Pellory.Services.Tests.Network;

public class SecretMaskTests
{
    /// <summary>
    /// Keys match whole and by case, so access_token, jwt_id and Token keep their values, and a
    /// null stays because it is no string. A value cut off before its closing quote is masked to
    /// the end of the text. Without a key, eyJ must lead to a dot: in the last case eyJabc stays,
    /// while abceyJq.r becomes abc***.
    /// </summary>
    [Theory]
    [InlineData("""{"token":"abc","extra_param":{"uid":7}}""", """{"token":"***","extra_param":{"uid":7}}""")]
    [InlineData("""{"data":{"app_id":3,"jwt":"a.b.c","spec_option":[]}}""", """{"data":{"app_id":3,"jwt":"***","spec_option":[]}}""")]
    [InlineData("""{ "jwt" : "x\"y", "token":"" }""", """{ "jwt" : "***", "token":"***" }""")]
    [InlineData("""{"access_token":"keep","jwt_id":"keep","Token":"keep"}""", """{"access_token":"keep","jwt_id":"keep","Token":"keep"}""")]
    [InlineData("""{"token":null}""", """{"token":null}""")]
    [InlineData("<html>token jwt</html>", "<html>token jwt</html>")]
    [InlineData("", "")]
    [InlineData("{\"data\":{\"app_id\":3,\"jwt\":\"eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjF9.c2ln", "{\"data\":{\"app_id\":3,\"jwt\":\"***")]
    [InlineData("{\"token\":\"abc\\", "{\"token\":\"***")]
    [InlineData("{\"jwt\":\"x\":\"eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjF9.c2ln\"}", "{\"jwt\":\"***\":\"***\"}")]
    [InlineData("Bearer eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjF9.c2ln-_x, next", "Bearer ***, next")]
    [InlineData("{\"kid\":\"eyJhbGciOiJIUzI1NiIsInR5\"}", "{\"kid\":\"eyJhbGciOiJIUzI1NiIsInR5\"}")]
    // An escaped character never ends a value, an escaped line break included.
    [InlineData("{\"token\":\"abc\\\ndef\",\"n\":1}", "{\"token\":\"***\",\"n\":1}")]
    [InlineData("{\"jwt\" :\t\"a\\\"b\\\\\" \"token\"\"jwt\":\"c\"", "{\"jwt\" :\t\"***\" \"token\"\"jwt\":\"***\"")]
    [InlineData("eyJeyJeyJeyJ.x eyJabc eyJx.y-z_0.1 abceyJq.r", "*** eyJabc *** abc***")]
    public void MasksOnlyTheTokenAndJwtValues(string text, string expected) =>
        Assert.Equal(expected, SecretMask.MaskSecrets(text));
}

public class EchoedServiceTokenTests
{
    // Configured once for the whole process, as sign-in does when it reads the token. The second holds
    // characters past ASCII, whose URL form is their UTF-8 bytes; the third starts again within itself.
    private const string ServiceToken = "svc/Zq81+Lw==";
    private const string WideToken = "키-😀-k";
    /// <summary>
    /// In svc+svc+svc+svc+svZ a match begun at index 0 fails at index 10, on c instead of Z. The
    /// real one begins at index 8, inside the part already read, so a search that resumed after the
    /// failure would miss it.
    /// </summary>
    private const string RepeatingToken = "svc+svc+svZ";

    /// <summary>
    /// Runs before the first use of the class, so the tokens are in place for each case. Adding
    /// must not replace: the cases look for all three.
    /// </summary>
    static EchoedServiceTokenTests()
    {
        SecretMask.AddServiceToken(ServiceToken);
        SecretMask.AddServiceToken(WideToken);
        SecretMask.AddServiceToken(RepeatingToken);
    }

    /// <summary>
    /// One occurrence may mix spellings. Among the near misses, a doubled backslash decodes to a
    /// backslash the token lacks, and %ED%82 is one byte short of its character.
    /// </summary>
    public static TheoryData<string, string> Echoes => new()
    {
        { "svc/Zq81+Lw==", "***" },
        { @"svc\/Zq81+Lw==", "***" },
        { @"svc/Zq81\u002BLw==", "***" },
        { @"svc/Zq81\u002bLw==", "***" },
        { @"\u0073\u0076\u0063\u002F\u005A\u0071\u0038\u0031\u002B\u004C\u0077\u003D\u003D", "***" },
        { "svc%2FZq81%2BLw%3D%3D", "***" },
        { "svc%2fZq81%2bLw%3d%3d", "***" },
        { "%73%76%63%2F%5A%71%38%31%2B%4C%77%3D%3D", "***" },
        { @"\u0073vc%2FZq81\u002BLw%3D=", "***" },
        { @"{""detail"":""token svc\/Zq81\u002BLw== refused"",""n"":1}", @"{""detail"":""token *** refused"",""n"":1}" },
        { @"svc%2FZq81%2BLw%3D%3Dsvc\/Zq81+Lw==", "******" },
        { @"svc\/svc\/Zq81+Lw==", @"svc\/***" },
        { @"\u D83D svc\/Zq81+Lw==%", @"\u D83D ***%" },
        { @"\uD0A4-\uD83D\uDE00-k", "***" },
        { "%ED%82%A4-%F0%9F%98%80-k", "***" },
        // A pair written half escaped, half as it is.
        { "%ED%82%A4-\\ud83d\uDE00-k", "***" },
        { "svc%2Bsvc%2Bsvc%2Bsvc%2BsvZ", "svc%2Bsvc%2B***" },
        // Near misses read as something else, and stay.
        { @"svc\/Zq81+Lw=", @"svc\/Zq81+Lw=" },
        { "svc%2FZq81%2BLw%3D%3", "svc%2FZq81%2BLw%3D%3" },
        { "svc%2GZq81+Lw==", "svc%2GZq81+Lw==" },
        { @"svc\\/Zq81+Lw==", @"svc\\/Zq81+Lw==" },
        { @"svc\u002Zq81+Lw==", @"svc\u002Zq81+Lw==" },
        { "%ED%82-%F0%9F%98%80-k", "%ED%82-%F0%9F%98%80-k" },
        { "%C0%AF%ED%A0%80", "%C0%AF%ED%A0%80" },
    };

    [Theory]
    [MemberData(nameof(Echoes))]
    public void TheServiceTokenIsMaskedInEveryFormThatDecodesBackToIt(string text, string expected)
    {
        Assert.Equal(expected, SecretMask.MaskSecrets(text));
        Assert.Equal(expected, LogExcerpt.Of(text));
    }
}
