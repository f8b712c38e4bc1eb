using Vantor.Chat.Util;

namespace Vantor.Chat.Tests;

public sealed class EnumHelperTests
{
    [Fact]
    public void AllValuesAscendWithNegativeValuesFirst()
    {
        Assert.Equal([EnumMessage.ETC, EnumMessage.INVALID, EnumMessage.NOTICE, EnumMessage.MESSAGE, EnumMessage.WHISPER,
            EnumMessage.GUILD_NOTICE, EnumMessage.GUILD_REQUEST_JOIN, EnumMessage.GUILD_JOIN, EnumMessage.GUILD_LEAVE, EnumMessage.GUILD_KICK],
            EnumHelper.AllValues<EnumMessage>());
    }

    [Theory]
    [InlineData(EnumAction.ENTER, "ENTER", "enter")]
    [InlineData(EnumAction.DISCONNECTED, "DISCONNECTED", "disconnected")]
    [InlineData((EnumAction)99, "99", "99")]
    public void NamesAndWireNames(EnumAction action, string name, string lower)
    {
        Assert.Equal(name, action.ToEnumString());
        Assert.Equal(name, EnumHelper.GetEnumString(action));
        Assert.Equal(lower, action.ToLowerEnumString());
        Assert.Equal(lower, EnumHelper.GetLowerEnumString(action));
    }

    [Fact]
    public void ANameIsKeptOnceComputed()
    {
        Assert.Same(EnumMessage.GUILD_JOIN.ToLowerEnumString(), EnumHelper.GetLowerEnumString(EnumMessage.GUILD_JOIN));
    }

    [Theory]
    [InlineData("GUILD_JOIN", false, EnumMessage.GUILD_JOIN)]
    [InlineData("guild_join", true, EnumMessage.GUILD_JOIN)]
    [InlineData("guild_join", false, null)]
    [InlineData("Etc", true, EnumMessage.ETC)]
    [InlineData("52", true, null)]
    [InlineData("", true, null)]
    [InlineData(null, true, null)]
    public void ParseMatchesWholeNames(string? text, bool ignoreCase, EnumMessage? expected)
    {
        Assert.Equal(expected, EnumHelper.Parse<EnumMessage>(text, ignoreCase));
    }

    public enum Aliased
    {
        Below = -1,
        One = 1,
        Uno = 1,
    }

    [Theory]
    [InlineData("One", Aliased.One)]
    [InlineData("uno", Aliased.One)]
    [InlineData("below", Aliased.Below)]
    public void EveryNameOfAValueParses(string text, Aliased expected)
    {
        Assert.Equal(expected, EnumHelper.Parse<Aliased>(text, ignoreCase: true));
        Assert.Equal([Aliased.Below, Aliased.One, Aliased.One], EnumHelper.AllValues<Aliased>());
    }
}
