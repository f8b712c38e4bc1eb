/*
 * Checks EnumHelper, which turns enum values into names and lower-case wire names, lists an enum's
 * values and parses names back. Computed names and the value list are kept and handed out again,
 * so the To... and Get... methods must agree in text and in instance.
 */
using Vantor.Chat.Util;

namespace Vantor.Chat.Tests;

public sealed class EnumHelperTests
{
    /// <summary>
    /// The order is by signed value, so ETC and INVALID come ahead of NOTICE, which is 0. Sorting
    /// by the unsigned bits would put them last.
    /// </summary>
    [Fact]
    public void AllValuesAscendWithNegativeValuesFirst()
    {
        Assert.Equal([EnumMessage.ETC, EnumMessage.INVALID, EnumMessage.NOTICE, EnumMessage.MESSAGE, EnumMessage.WHISPER,
            EnumMessage.GUILD_NOTICE, EnumMessage.GUILD_REQUEST_JOIN, EnumMessage.GUILD_JOIN, EnumMessage.GUILD_LEAVE, EnumMessage.GUILD_KICK],
            EnumHelper<EnumMessage>.AllValues);
    }

    /// <summary>
    /// A value without a name, such as 99, gives its number as text instead of failing.
    /// </summary>
    [Theory]
    [InlineData(EnumAction.ENTER, "ENTER", "enter")]
    [InlineData(EnumAction.DISCONNECTED, "DISCONNECTED", "disconnected")]
    [InlineData((EnumAction)99, "99", "99")]
    public void NamesAndWireNames(EnumAction action, string name, string lower)
    {
        Assert.Equal(name, EnumHelper<EnumAction>.ToEnumString(action));
        Assert.Equal(name, EnumHelper<EnumAction>.GetEnumString(action));
        Assert.Equal(lower, EnumHelper<EnumAction>.ToLowerEnumString(action));
        Assert.Equal(lower, EnumHelper<EnumAction>.GetLowerEnumString(action));
    }

    /// <summary>
    /// Assert.Same compares references: whichever method computes a name first, the other must
    /// return that same string.
    /// </summary>
    [Fact]
    public void ANameIsKeptOnceComputed()
    {
        Assert.Same(EnumHelper<EnumMessage>.ToLowerEnumString(EnumMessage.GUILD_JOIN), EnumHelper<EnumMessage>.GetLowerEnumString(EnumMessage.GUILD_JOIN));
        Assert.Same(EnumHelper<EnumMessage>.GetEnumString(EnumMessage.GUILD_JOIN), EnumHelper<EnumMessage>.ToEnumString(EnumMessage.GUILD_JOIN));
        Assert.Same(EnumHelper<EnumMessage>.AllValues, EnumHelper<EnumMessage>.AllValues);
    }

    /// <summary>
    /// A failed parse returns null and doesn't throw. "52" is refused although GUILD_JOIN has that
    /// value, because names are matched and numbers aren't.
    /// </summary>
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
        Assert.Equal(expected, EnumHelper<EnumMessage>.Parse(text, ignoreCase));
    }

    /// <summary>
    /// Two names share the value 1, to test parsing and listing where names and values don't pair
    /// up.
    /// </summary>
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
        Assert.Equal(expected, EnumHelper<Aliased>.Parse(text, ignoreCase: true));
        // The list has one entry per name, not per distinct value, so 1 appears twice.
        Assert.Equal([Aliased.Below, Aliased.One, Aliased.One], EnumHelper<Aliased>.AllValues);
    }
}
