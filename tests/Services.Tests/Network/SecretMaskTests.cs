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
    [InlineData("{\"data\":{\"app_id\":3,\"jwt\":\"eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjF9.c2ln", "{\"data\":{\"app_id\":3,\"jwt\":\"***")]
    [InlineData("{\"token\":\"abc\\", "{\"token\":\"***")]
    [InlineData("{\"jwt\":\"x\":\"eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjF9.c2ln\"}", "{\"jwt\":\"***\":\"***\"}")]
    [InlineData("Bearer eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjF9.c2ln-_x, next", "Bearer ***, next")]
    [InlineData("{\"kid\":\"eyJhbGciOiJIUzI1NiIsInR5\"}", "{\"kid\":\"eyJhbGciOiJIUzI1NiIsInR5\"}")]
    public void MasksOnlyTheTokenAndJwtValues(string text, string expected) =>
        Assert.Equal(expected, SecretMask.MaskSecrets(text));
}
