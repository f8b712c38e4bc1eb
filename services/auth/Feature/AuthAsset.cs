using System.Text.Json.Serialization;
using Pellory.Engine;
using Vantor.Network.Feature;

namespace Vantor.Auth.Feature;

/// <summary>
/// The authentication configuration, the configuration asset "VantorAuth". The shipped asset has
/// no service token: it comes from the deployment's own asset or from the environment variable
/// <see cref="TokenVariable"/>, which wins over the asset.
/// </summary>
public sealed class AuthAsset
{
    public const string AssetName = "VantorAuth";
    public const string TokenVariable = "VANTOR_AUTH_TOKEN";

    [JsonInclude] private string? _token = null;
    [JsonInclude] private bool _enableServerAuth = true;
    [JsonInclude] private string? _urlDev = "http://127.0.0.1:5080/";
    [JsonInclude] private string? _urlProduction = "https://auth.vantor.example/";

    /// <summary>
    /// The service token: the environment variable when set, otherwise the asset's. Once read, its value
    /// is masked in every logged text, also where a server echoes it as plain text.
    /// </summary>
    public string? Token
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(TokenVariable);
            var token = string.IsNullOrEmpty(fromEnvironment) ? _token : fromEnvironment;
            SecretMask.AddServiceToken(token);
            return token;
        }
    }

    public bool EnableServerAuth => _enableServerAuth;

    public bool IsValid => !string.IsNullOrEmpty(Token) && !string.IsNullOrEmpty(_urlDev) && !string.IsNullOrEmpty(_urlProduction);

    /// <summary>The configuration of the running engine, or none when it has no "VantorAuth".</summary>
    public static AuthAsset? GetAsset() => GameEngine.CurrentOrNull?.Resources.Load<AuthAsset>(AssetName);

    public string? GetUrl(EnumServer server) => server == EnumServer.DEV ? _urlDev : _urlProduction;

    // The token is a secret: keep it out of any text form that may reach a log.
    public override string ToString() => $"AuthAsset(dev: {_urlDev}, production: {_urlProduction}, auth: {_enableServerAuth})";
}
