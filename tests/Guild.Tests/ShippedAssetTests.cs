using Pellory.DevServices;
using Vantor.Guild;

namespace Pellory.Guild.Tests;

[Collection(GuildStateCollection.Name)]
public sealed class ShippedAssetTests
{
    /// <summary>
    /// Sign-in starts on the production server, so a deployment that keeps the shipped guild asset must
    /// send its bearer token to the production guild service over https, not to the plain-http development one.
    /// </summary>
    [Fact]
    public async Task TheShippedAssetSelectsTheProductionUrlOverHttps()
    {
        await using var server = await DevServer.StartAsync();
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", GuildAsset.FILE_NAME + ".json"));
        using var host = new GuildHost(server, shipped);

        var asset = GuildAsset.Load()!;

        Assert.False(asset.IsDev);
        Assert.Equal(asset.UrlProduction, asset.Url);
        Assert.StartsWith("https://", asset.Url);
    }
}
