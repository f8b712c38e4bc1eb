using Vantor.Network.Feature;

namespace Pellory.Services.Tests.Network;

public class SecretMaskTests
{
    [Theory]
    [InlineData("""{"token":"abc","extra_param":{"uid":7}}""", """{"token":"***","extra_param":{"uid":7}}""")]
    [InlineData("""{"data":{"app_id":3,"jwt":"a.b.c","spec_option":[]}}""", """{"data":{"app_id":3,"jwt":"***","spec_option":[]}}""")]
    [InlineData("""{ "jwt" : "x\"y", "token":"" }""", """{ "jwt" : "***", "token":"***" }""")]
    [InlineData("""{"access_token":"keep","jwt_id":"keep","Token":"keep"}""", """{"access_token":"keep","jwt_id":"keep","Token":"keep"}""")]
    [InlineData("""{"token":null}""", """{"token":null}""")]
    [InlineData("<html>token jwt</html>", "<html>token jwt</html>")]
    [InlineData("", "")]
    public void MasksOnlyTheTokenAndJwtValues(string text, string expected) =>
        Assert.Equal(expected, SecretMask.MaskSecrets(text));
}
