using System.Globalization;
using Vantor.Analytics.Util;

namespace Vantor.Analytics.Tests;

public class StringHelperTests
{
    public static TheoryData<object?, string> Values => new()
    {
        { null, "" },
        { "text", "text" },
        { "", "" },
        { 42, "42" },
        { -7L, "-7" },
        { 1.5f, "1.5" },
        { 0.1, "0.1" },
        { 1234567.25, "1234567.25" },
        { 2.50m, "2.50" },
        { true, "True" },
        { DayOfWeek.Monday, "Monday" },
        // The type test is exact: narrower integers take their own text form, which is the same digits.
        { (short)12, "12" },
        { (byte)255, "255" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void WritesNumbersInTheInvariantCultureAndOtherValuesAsTheirOwnText(object? value, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, StringHelper.ObjectToString(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
