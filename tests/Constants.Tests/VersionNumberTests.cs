/*
 * Checks how StaticSet turns a version text into an int, and that a headless engine reports the
 * same identifier and version as the constants. The points are dropped and the remaining digits
 * read as one number.
 */
using Pellory.Engine;

namespace Kx.Constant.Tests;

public class VersionNumberTests
{
    /// <summary>
    /// "1.10.0" becomes "1100" and so 1100; "0.0.9" becomes "009", whose leading zeros vanish,
    /// giving 9.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 123)]
    [InlineData("1.10.0", 1100)]
    [InlineData("2.0.15", 2015)]
    [InlineData("7", 7)]
    [InlineData("0.0.9", 9)]
    public void VersionNumberIsTheTextWithoutPoints(string version, int expected) =>
        Assert.Equal(expected, StaticSet.ToVersionNumber(version));

    /// <summary>
    /// The last row is all digits, but 9999999999 exceeds int.MaxValue (2147483647). It too must
    /// fail with FormatException, not OverflowException, because Assert.Throws wants the exact
    /// type.
    /// </summary>
    [Theory]
    [InlineData("1.2.3-beta")]
    [InlineData("v1.0")]
    [InlineData("-1.0")]
    [InlineData("1.2 .3")]
    [InlineData("1,2,3")]
    [InlineData("")]
    [InlineData("...")]
    [InlineData("99.999.999.99")]
    public void BadVersionTextFailsNamingTheText(string version)
    {
        var error = Assert.Throws<FormatException>(() => StaticSet.ToVersionNumber(version));

        Assert.Contains($"\"{version}\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ConfiguredVersionGivesItsNumber() =>
        Assert.Equal(StaticSet.ToVersionNumber(StaticSet.Version), StaticSet.VersionNumber);

    [Fact]
    public void TheEngineKnowsTheApplicationByTheSameIdentifierAndVersion()
    {
        using var engine = GameEngine.CreateHeadless();

        Assert.Equal((ApplicationIdentity.Identifier, StaticSet.Version), (engine.Application.Identifier, engine.Application.Version));
    }
}
