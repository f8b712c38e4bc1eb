using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Pellory.DevServices.Auth;

/// <summary>
/// The tokens the server has issued. Guild, push and chat accept only these, as "Bearer " + token;
/// the authentication endpoint issues them only to a request that carries the configured service token.
/// </summary>
public sealed class AuthState
{
    public const int DefaultAppId = 1234;

    // The first of the three base64url parts, the same in every token this server issues.
    private static readonly string JwtHeader = Base64Url.EncodeToString("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, IssuedToken> _byJwt = new(StringComparer.Ordinal);
    private readonly List<IssuedToken> _issued = [];
    private int _appId = DefaultAppId;
    private byte[] _serviceToken = Encoding.UTF8.GetBytes(DevServerOptions.DevelopmentServiceToken);

    /// <summary>The application identifier the authentication reply carries.</summary>
    public int AppId
    {
        get { lock (_gate) return _appId; }
        set { lock (_gate) _appId = value; }
    }

    /// <summary>The service token that sign-in requires, <see cref="DevServerOptions.ServiceToken"/> at start.</summary>
    public string ServiceToken
    {
        get { lock (_gate) return Encoding.UTF8.GetString(_serviceToken); }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var bytes = Encoding.UTF8.GetBytes(value);
            lock (_gate) _serviceToken = bytes;
        }
    }

    /// <summary>Every token issued so far, oldest first.</summary>
    public IReadOnlyList<IssuedToken> Issued
    {
        get { lock (_gate) return [.. _issued]; }
    }

    /// <summary>Issues a fresh token for <paramref name="uid"/>, as the authentication endpoint does.</summary>
    public string IssueToken(long uid, string serviceToken = "")
    {
        var jwt = CreateJwt(uid);
        var issued = new IssuedToken(jwt, uid, serviceToken);
        lock (_gate)
        {
            _byJwt.Add(jwt, issued);
            _issued.Add(issued);
        }
        return jwt;
    }

    /// <summary>True when <paramref name="serviceToken"/> is the configured one; compared in constant time, as a secret.</summary>
    public bool AcceptsServiceToken(string serviceToken)
    {
        var given = Encoding.UTF8.GetBytes(serviceToken);
        byte[] expected;
        lock (_gate) expected = _serviceToken;
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>True when <paramref name="authorization"/> is "Bearer " followed by a token issued here.</summary>
    public bool TryAuthorize(string? authorization, out long uid)
    {
        const string scheme = "Bearer ";
        uid = 0;
        if (authorization is null || !authorization.StartsWith(scheme, StringComparison.Ordinal)) return false;
        lock (_gate)
        {
            if (!_byJwt.TryGetValue(authorization[scheme.Length..], out var issued)) return false;
            uid = issued.Uid;
            return true;
        }
    }

    /// <summary>
    /// <paramref name="text"/> with every token of this server's making (its fixed first part and all the token characters
    /// after it) and the service token replaced by "***", for a line that may quote what a peer sent.
    /// </summary>
    public string Redact(string text)
    {
        const string mask = "***";
        var serviceToken = ServiceToken;
        if (serviceToken.Length > 0) text = text.Replace(serviceToken, mask, StringComparison.Ordinal);
        var redacted = new StringBuilder(text.Length);
        var at = 0;
        for (var start = text.IndexOf(JwtHeader, StringComparison.Ordinal); start >= 0; start = text.IndexOf(JwtHeader, at, StringComparison.Ordinal))
        {
            var end = start + JwtHeader.Length;
            while (end < text.Length && IsTokenChar(text[end])) end++;
            redacted.Append(text, at, start - at).Append(mask);
            at = end;
        }
        return at == 0 ? text : redacted.Append(text, at, text.Length - at).ToString();
    }

    private static bool IsTokenChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.';

    // Three base64url parts like a signed JWT; the client only carries it, so the "signature" is random bytes
    // that make every token unique and unguessable.
    private static string CreateJwt(long uid)
    {
        var payload = Base64Url.EncodeToString(Encoding.UTF8.GetBytes($"{{\"uid\":{uid},\"iat\":{DateTimeOffset.UtcNow.ToUnixTimeSeconds()}}}"));
        var signature = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        return $"{JwtHeader}.{payload}.{signature}";
    }
}
