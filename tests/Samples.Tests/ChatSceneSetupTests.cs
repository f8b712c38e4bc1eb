using Vantor.Auth;
using Vantor.Chat.Feature;

namespace Pellory.Samples.Tests;

[Collection(SamplesCollection.Name)]
public sealed class ChatSceneSetupTests
{
    [Theory]
    // The chat sample picks its server only when it authenticates; the test user's scene picks it on creation.
    [InlineData(SampleScenes.Chat, EnumServer.PRODUCTION)]
    [InlineData(SampleScenes.Native, EnumServer.DEV)]
    public void TheChatScenesFilterMessagesWithTheKoreanWordLists(string scene, EnumServer serverAfterStart)
    {
        BadWordFilter.SetSource(DeviceLanguage.English);
        try
        {
            using var scenes = new HeadlessScenes(scene, configured: false);

            Assert.Equal([.. BadWordFilter.DefaultSourceNames, "korean"], BadWordFilter.SourceNames);
            Assert.Equal(serverAfterStart, VntAuth.Server);
        }
        finally
        {
            BadWordFilter.SetSource(DeviceLanguage.English);
        }
    }
}
