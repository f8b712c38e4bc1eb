using Vantor.Analytics.Plugin;

namespace Vantor.Analytics.Tests;

public class CarrierInfoTests
{
    [Theory]
    [InlineData("45005", 45005)]
    [InlineData("310260", 310260)]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData(null, 0)]
    [InlineData("T-Mobile", 0)]
    [InlineData("99999999999", 0)]
    public void TheOperatorTextIsReadAsADecimalNumberOrZero(string? text, int expected) =>
        Assert.Equal(expected, CarrierInfoAndroid.ParseNetworkOperator(text));

    [Fact]
    public void ADesktopWithoutAJavaRuntimeHasNoCarrier()
    {
        Assert.Equal(0, CarrierInfo.GetNetworkOperator());
        Assert.Equal("", StoreInfo.GetStoreCountryCode());
    }
}
