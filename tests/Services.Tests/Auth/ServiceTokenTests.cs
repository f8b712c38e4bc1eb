/*
 * Follows the service token from its two sources, the asset and an environment variable, through a
 * sign-in against a local DevServer. The environment value wins when both are given. The test then
 * searches the log, the settings file and the asset's text form for the tokens and the issued JWT.
 */
using Pellory.DevServices;
using Pellory.Engine.Log;
using Vantor.Analytics.Feature;
using Vantor.Auth;
using Vantor.Auth.Feature;

namespace Pellory.Services.Tests.Auth;

[Collection(ProcessWideStateCollection.Name)]
public class ServiceTokenTests
{
    [Theory]
    [InlineData("asset-token-1", null, "asset-token-1")]
    [InlineData("asset-token-1", "env-token-2", "env-token-2")]
    [InlineData(null, "env-token-2", "env-token-2")]
    [InlineData("", "", null)]
    public async Task TheTokenComesFromTheEnvironmentOrTheAssetAndIsNeitherLoggedNorStored(string? assetToken, string? environmentToken, string? sent)
    {
        // The server is told which token to expect, so sign-in succeeds only if the right source
        // was used.
        await using var server = await DevServer.StartAsync(new DevServerOptions { ServiceToken = sent ?? "" });
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable(AuthAsset.TokenVariable);
        Environment.SetEnvironmentVariable(AuthAsset.TokenVariable, environmentToken);
        try
        {
            // Created before the host so that lines logged during start-up are searched too.
            using var log = new MemoryLogSink(currentFlowOnly: true);
            using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl, token: assetToken));
            using var events = new AuthEvents();
            // Something the services do store, so the settings file exists to be searched.
            UIDManager.SetUID(3);

            VntAuth.SetUID(3);
            host.RunUntil(() => events.Auths.Count > 0);
            host.Engine.Settings.Save();

            // In the last row nothing usable is sent, yet the asset's empty token stays empty and
            // does not turn into null, and the body must show that.
            var expectedToken = sent ?? (assetToken == "" ? "" : null);
            Assert.Equal(expectedToken, VntAuth.Token);
            Assert.Equal(AuthConvert.CreateAuthParamJson(expectedToken, 3), Assert.Single(server.Received(Endpoint.Auth)).Body);
            // Empty values are left out because every string contains the empty string, which
            // would fail the checks below.
            foreach (var secret in new[] { assetToken, environmentToken, events.Auths[0].JWT }.Where(s => !string.IsNullOrEmpty(s)))
            {
                Assert.DoesNotContain(log.Messages(), m => m.Contains(secret!, StringComparison.Ordinal));
                Assert.DoesNotContain(secret!, File.ReadAllText(host.Engine.Settings.FilePath));
                Assert.DoesNotContain(secret!, AuthAsset.GetAsset()!.ToString());
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(AuthAsset.TokenVariable, previous);
        }
    }
}
