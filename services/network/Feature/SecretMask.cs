using System.Buffers;
using System.Text.RegularExpressions;

namespace Vantor.Network.Feature;

/// <summary>
/// Hides the service token and the JSON web token in text bound for the log. Works on any text,
/// not only valid JSON, because error bodies and replies that cannot be read are logged as the
/// server sent them: a value cut off before its closing quote is hidden to the end of the text, and
/// anything shaped like a JSON web token is hidden wherever it stands, and so is the configured
/// service token's own value (<see cref="AddServiceToken"/>), which a server may echo as plain text.
/// </summary>
public static partial class SecretMask
{
    public const string Mask = "***";

    // Most logged texts name no secret member; finding the names first spares them the member scan,
    // which would stop at every quote.
    private static readonly SearchValues<string> SecretMemberNames = SearchValues.Create(["\"token\"", "\"jwt\""], StringComparison.Ordinal);

    // The service tokens configured in this process, newest last. Engines of one process may be
    // configured with different tokens (tests run side by side), so the last few are all kept.
    private const int KeptServiceTokens = 16;
    private static readonly Lock ServiceTokensGate = new();
    private static string[] _serviceTokens = [];

    /// <summary>Masks <paramref name="token"/> wherever it appears in later texts; none or empty is ignored.</summary>
    public static void AddServiceToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        lock (ServiceTokensGate)
        {
            var tokens = _serviceTokens;
            if (Array.IndexOf(tokens, token) >= 0) return;
            string[] kept = [.. tokens.Skip(Math.Max(0, tokens.Length - (KeptServiceTokens - 1))), token];
            _serviceTokens = kept;
        }
    }

    /// <summary>
    /// Replaces the string values of every "token" and "jwt" member, at any depth, every JSON web token
    /// and every configured service token.
    /// </summary>
    public static string MaskSecrets(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var masked = text.AsSpan().ContainsAny(SecretMemberNames)
            ? SecretMember().Replace(text, m => m.Groups["head"].Value + Mask + m.Groups["end"].Value)
            : text;
        if (masked.Contains(WebTokenStart, StringComparison.Ordinal)) masked = WebToken().Replace(masked, Mask);
        foreach (var token in Volatile.Read(ref _serviceTokens))
            if (masked.Contains(token, StringComparison.Ordinal)) masked = masked.Replace(token, Mask, StringComparison.Ordinal);
        return masked;
    }

    [GeneratedRegex(@"(?<head>""(?:token|jwt)""\s*:\s*"")(?:[^""\\]|\\.)*(?:(?<end>"")|\\?$)", RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();

    private const string WebTokenStart = "eyJ";

    // A JSON web token starts with the base64url of its header's opening {" and has its parts joined
    // by dots; the header alone, as in a text cut off within it, carries no secret and is kept.
    [GeneratedRegex(@"eyJ[A-Za-z0-9_-]*\.[A-Za-z0-9_.-]*", RegexOptions.CultureInvariant)]
    private static partial Regex WebToken();
}
