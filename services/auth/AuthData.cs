namespace Vantor.Auth;

/// <summary>
/// The account data that authentication returns: the JSON web token, the application identifier
/// and the service options (such as the chat and push URLs) by their case-sensitive identifier.
/// </summary>
public sealed class AuthData
{
    private readonly IReadOnlyDictionary<string, string>? _specOptions;

    public AuthData(int appId, string jwt, IReadOnlyDictionary<string, string>? specOptions)
    {
        AppId = appId;
        JWT = jwt;
        BearerJWT = "Bearer " + jwt;
        _specOptions = specOptions;
    }

    public string JWT { get; }

    /// <summary>The token in the form an "Authorization" header takes.</summary>
    public string BearerJWT { get; }

    public int AppId { get; }

    /// <summary>The option stored under exactly <paramref name="optionId"/>, or null.</summary>
    public string? GetSpecOptionValue(string? optionId)
    {
        if (string.IsNullOrEmpty(optionId) || _specOptions is null) return null;
        return _specOptions.GetValueOrDefault(optionId);
    }

    // The token is a secret: keep it out of any text form that may reach a log.
    public override string ToString() => $"AuthData(AppId: {AppId}, options: {_specOptions?.Count ?? 0})";
}
