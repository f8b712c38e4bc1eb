/*
 * Checks how AuthData looks up server options and what its text form shows, using instances built
 * directly without a server or host.
 */
using Vantor.Auth;

namespace Pellory.Services.Tests.Auth;

public class AuthDataTests
{
    /// <summary>
    /// The entry under the empty identifier makes the null expected for it below a refusal, not a
    /// failed lookup.
    /// </summary>
    private static readonly AuthData Data = new(1, "jwt", new Dictionary<string, string>
    {
        ["chat_guild_wss_url"] = "ws://chat",
        [""] = "empty id",
    });

    /// <summary>
    /// Case and trailing spaces count, and a null identifier gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("chat_guild_wss_url", "ws://chat")]
    [InlineData("CHAT_GUILD_WSS_URL", null)]
    [InlineData("chat_guild_wss_url ", null)]
    [InlineData("guild_push_url", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void GetSpecOptionValueMatchesTheIdentifierExactly(string? id, string? expected) =>
        Assert.Equal(expected, Data.GetSpecOptionValue(id));

    [Fact]
    public void DataWithoutAnOptionMapHasNoOptions() =>
        Assert.Null(new AuthData(1, "jwt", null).GetSpecOptionValue("chat_guild_wss_url"));

    [Fact]
    public void TextFormLeavesTheTokenOut() =>
        Assert.DoesNotContain("secret-jwt", new AuthData(1, "secret-jwt", null).ToString());
}
