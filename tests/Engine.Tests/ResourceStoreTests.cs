/*
 * Loads JSON assets and plain texts by name from a headless engine's resources folder, where each
 * test first writes its files directly. Names carry no extension and may lead into subfolders. A
 * missing file gives null, while a malformed asset or a name that leads out of the folder gives
 * null and a logged error, so callers see no exception.
 */
using System.Text.Json.Serialization;
using Pellory.Engine.Log;

namespace Pellory.Engine.Tests;

public class ResourceStoreTests
{
    private sealed class AuthLikeAsset
    {
        /// <summary>
        /// The attribute lets the serializer fill a private field; a field whose key is absent from
        /// the file keeps its initial value, as _enableServerAuth does below.
        /// </summary>
        [JsonInclude] private string _token = "";
        [JsonInclude] private bool _enableServerAuth = true;

        public string Token => _token;

        public bool EnableServerAuth => _enableServerAuth;
    }

    [Fact]
    public void ConfigurationAssetsLoadByNameWithPrivateFieldsAndDefaults()
    {
        using var engine = GameEngine.CreateHeadless();
        // The comment and the trailing comma are both refused by System.Text.Json unless its
        // options allow them, so this also checks the options of the store.
        File.WriteAllText(Path.Combine(engine.Resources.Folder, "VantorAuth.json"), "{ \"_token\": \"abc\", // the service token\n }");

        var asset = engine.Resources.Load<AuthLikeAsset>("VantorAuth");

        Assert.NotNull(asset);
        Assert.Equal("abc", asset.Token);
        Assert.True(asset.EnableServerAuth);
        Assert.Null(engine.Resources.Load<AuthLikeAsset>("VantorGuild"));
    }

    /// <summary>
    /// The first text is cut short, the second is valid JSON with a number where the field needs a
    /// string.
    /// </summary>
    [Theory]
    [InlineData("{ \"_token\": ")]
    [InlineData("{ \"_token\": 5 }")]
    public void AMalformedAssetIsALoggedErrorAndNone(string contents)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();
        File.WriteAllText(Path.Combine(engine.Resources.Folder, "Broken.json"), contents);

        Assert.Null(engine.Resources.Load<AuthLikeAsset>("Broken"));
        Assert.True(log.Contains("Configuration asset 'Broken'", LogLevel.Error));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void NamesCannotLeaveTheResourcesFolder(string name)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();
        // With this file one level up, "../outside" names something that exists, so the null
        // result comes from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(engine.Resources.Folder, "..", "outside.txt"), "secret");

        Assert.Null(engine.Resources.LoadText(name));
        Assert.True(log.Contains("does not name a file inside the resources folder", LogLevel.Error));
    }

    [Fact]
    public void TextAssetsAreReadAsUtf8FromSubFolders()
    {
        using var engine = GameEngine.CreateHeadless();
        Directory.CreateDirectory(Path.Combine(engine.Resources.Folder, "Words"));
        File.WriteAllText(Path.Combine(engine.Resources.Folder, "Words", "ko.txt"), "나쁜말\n욕설");

        Assert.Equal("나쁜말\n욕설", engine.Resources.LoadText("Words/ko"));
        Assert.Null(engine.Resources.LoadText("Words/en"));
    }
}
